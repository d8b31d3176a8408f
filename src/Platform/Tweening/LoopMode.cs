namespace Platform.Tweening;

public enum LoopMode
{
    /// <summary>Each loop starts again from the beginning.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards; each direction counts as one loop.</summary>
    Yoyo,
}
