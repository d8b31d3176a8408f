using System.Numerics;
using Orvco;
using Platform;
using Platform.Audio;
using Platform.Particles;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.WaterGun;

/// <summary>
/// The gun over the model: it follows the finger 300 units above it and, while open, sends a steady stream of shots
/// down to the finger's point. Each shot takes a hit point from the topmost dirt part there; a part out of hit points
/// breaks away and leaves the targets.
/// </summary>
public sealed class WaterGun : Component
{
    public const float GunOffset = 300f;
    public const float TriggerAngle = 15f;
    public const float TriggerTime = 0.3f;
    public const float ShotInterval = 1f / 12f;
    public const float AlphaThreshold = 0.5f;

    public ParticleEmitter? hitParticle;
    public ParticleEmitter? breakParticle;
    public SceneObject? waterColumn;
    public Placement? switchTrans;

    [NotCopied] public int finishCount;
    [NotCopied] public int maxHp;
    [NotCopied] public readonly Dictionary<Image, int> targetInfo = [];
    [NotCopied] private readonly List<Image> order = [];
    [NotCopied] private int total;
    [NotCopied] private float sinceShot;
    [NotCopied] private CueHandle? loop;

    /// <summary>Raised with breaks ÷ parts after each break.</summary>
    public Listeners<float> ProgressValueChange { get; } = new();

    public bool IsOpen { get; private set; }

    /// <summary>Parts added since the last <see cref="Init"/>, broken or not.</summary>
    public int TargetCount => total;

    /// <summary>Where the jet lands, in screen pixels: the finger.</summary>
    public Vector2 AimScreen { get; private set; }

    public RectPlacement? rectTransform => Object.Placement as RectPlacement;

    public void Init(int defaultHp)
    {
        Close();
        maxHp = defaultHp;
        finishCount = 0;
        total = 0;
        targetInfo.Clear();
        order.Clear();
    }

    public void AddTarget(Image target)
    {
        if (targetInfo.TryAdd(target, maxHp))
        {
            order.Add(target);
            total++;
        }
    }

    public void Open()
    {
        Turn(TriggerAngle);
        waterColumn?.SetActive(true);
        if (loop is not { IsPlaying: true })
        {
            loop = Engine.Audio.Play("SprayLoop");
        }

        IsOpen = true;
        sinceShot = ShotInterval;
    }

    public void Close()
    {
        Turn(0f);
        waterColumn?.SetActive(false);
        loop?.Stop();
        loop = null;
        IsOpen = false;
    }

    private void Turn(float angle)
    {
        if (switchTrans is not { } trigger)
        {
            return;
        }

        Tween.KillByTarget(trigger);
        Tween.To(() => trigger.LocalAngleZ, a => trigger.LocalAngleZ = a, angle, TriggerTime).SetTarget(trigger);
    }

    /// <summary>Places the gun 300 canvas units above the finger at <paramref name="screen"/>.</summary>
    public void Move(Vector2 screen)
    {
        if (rectTransform is not { } rect)
        {
            return;
        }

        AimScreen = screen;
        Vector2 local = rect.Parent is RectPlacement parent && parent.ScreenToLocal(screen, out Vector2 p) ? p : screen;
        rect.AnchoredPosition = local + new Vector2(0, GunOffset);
    }

    protected override void OnFrame()
    {
        if (!IsOpen)
        {
            return;
        }

        sinceShot += Engine.Clock.Delta;
        while (sinceShot >= ShotInterval)
        {
            sinceShot -= ShotInterval;
            Shoot(AimScreen);
        }
    }

    /// <summary>One shot at a screen point: the topmost unbroken part there takes a hit.</summary>
    public void Shoot(Vector2 screen)
    {
        Image? hit = null;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (order[i].ContainsScreenPoint(screen, AlphaThreshold))
            {
                hit = order[i];
                break;
            }
        }

        if (hit == null)
        {
            return;
        }

        Burst(hitParticle, hit.Object.Placement.Position);
        ParticleCollision(hit);
    }

    public void ParticleCollision(Image target)
    {
        if (!targetInfo.TryGetValue(target, out int hp))
        {
            return;
        }

        if (--hp > 0)
        {
            targetInfo[target] = hp;
            return;
        }

        Break(target);
        finishCount++;
        Engine.Audio.Play("SprayBreak");
        if (total > 0)
        {
            ProgressValueChange.Invoke((float)finishCount / total);
        }
    }

    /// <summary>Breaks every part left and starts the count again.</summary>
    public void Clear()
    {
        foreach (Image target in order.ToArray())
        {
            Break(target);
        }

        finishCount = 0;
    }

    // A broken part leaves the targets, so later shots pass through to what lies under it.
    private void Break(Image target)
    {
        targetInfo.Remove(target);
        order.Remove(target);
        target.Object.SetActive(false);
        Burst(breakParticle, target.Object.Placement.Position);
    }

    private static void Burst(ParticleEmitter? effect, Vector3 at)
    {
        if (effect == null)
        {
            return;
        }

        effect.Object.Placement.Position = at;
        effect.Object.SetActive(true);
        effect.Play();
    }
}
