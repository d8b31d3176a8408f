using Orvco;
using OrvGame.AD;

namespace OrvGame.UI;

/// <summary>What the countdown window is opened with.</summary>
public sealed class ADInfoFormData
{
    /// <summary>Seconds to count down.</summary>
    public float time;

    /// <summary>The requested position.</summary>
    public EADPos eAdPos;

    /// <summary>Whom to answer.</summary>
    public Action<EADResult, EADPos>? onAction;
}
