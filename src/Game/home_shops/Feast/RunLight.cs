using System.Collections;
using OrvFramework.Runtime;
using Platform;
using Platform.UI;

namespace OrvGame.Feast;

/// <summary>Chasing lights round a feast card: each bulb flashes <see cref="upColor"/> for <see cref="speed"/> seconds, then white.</summary>
public sealed class RunLight : Component
{
    public List<Image> lights = new();
    public Color upColor = new(1f, 0.85f, 0.3f, 1f);
    public float speed = 0.3f;

    /// <summary>Whether the lights start by themselves when shown.</summary>
    public bool playOnEnable = true;

    [NotCopied] private readonly List<Routine> m_Routines = new();

    protected override void OnEnabled()
    {
        if (playOnEnable)
        {
            Init();
        }
    }

    protected override void OnDisabled() => Disopose();

    public void Init()
    {
        Disopose();
        for (int i = 0; i < lights.Count; i++)
        {
            m_Routines.Add(StartRoutine(Flash(lights[i], i)));
        }
    }

    public void Disopose()
    {
        foreach (Routine routine in m_Routines)
        {
            StopRoutine(routine);
        }

        m_Routines.Clear();
    }

    private IEnumerator Flash(Image light, int index)
    {
        // Alternate bulbs start half a beat apart, so the light runs round the card.
        if (index % 2 == 1)
        {
            yield return Wait.Seconds(speed);
        }

        while (true)
        {
            light.Color = upColor;
            yield return Wait.Seconds(speed);
            light.Color = Color.White;
            yield return Wait.EndOfFrame;
        }
    }
}
