namespace OrvGame.OnHook;

/// <summary>A feature that earns money while the player does nothing, asked once per game day.</summary>
public interface IOnHook
{
    /// <summary>The money produced over the day that has just ended; <paramref name="deltaTime"/> is a game day's length in real seconds.</summary>
    double UpdateProfit(float deltaTime);
}
