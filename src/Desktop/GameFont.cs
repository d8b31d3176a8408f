namespace OrvDesktop;

/// <summary>The Chinese font the game ships (its licence lies beside it); system fonts only fill in what it lacks.</summary>
public static class GameFont
{
    public const string Asset = "Assets/Fonts/NotoSansSC_400Regular.ttf";
}
