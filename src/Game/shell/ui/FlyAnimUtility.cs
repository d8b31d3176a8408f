using System.Numerics;
using Orvco;
using OrvGame.Procedure;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame;

/// <summary>
/// Flies pooled coin pictures from one point to another (they scatter, pause and gather along curves; one callback
/// when the last has landed) and floats text labels, in a layer "FlyPool" drawn above every window group.
/// </summary>
public sealed class FlyAnimUtility : SingletonMonoBase<FlyAnimUtility>
{
    public const int UILayer = 5;

    // Scene settings.
    public string moneyLoc = "";
    public string textLoc = "";
    public string MoneyTextLoc = "";
    public float m_DisperseDuration = 0.3f;
    public float m_WaitDuration = 0.1f;
    public float m_DistanceWeight = 2f;
    public float m_GatherDuration = 0.5f;
    public float m_TextFlayDuration = 2f;
    public float m_BesselValue = 70f;
    public float m_Spread;
    public float m_Radians = 100f;

    private readonly List<Sequence> m_Sequences = new();
    private Spawner? spawner;
    private Canvas? canvas;
    private RectPlacement? poolParent;

    /// <summary>The layer coins and texts fly in, once initialised.</summary>
    public RectPlacement? PoolParent => poolParent;

    /// <summary>Coin animations still running.</summary>
    public int RunningCount => m_Sequences.Count;

    /// <summary>Sets up the fly layer and the pools; the start-up calls it once the asset package is ready.</summary>
    public void Initialize()
    {
        canvas = GetComponent<Canvas>() ?? Object.GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas == null)
        {
            Log.Error("FlyAnimUtility 下必须存在一个 Canvas");
            return;
        }

        if (poolParent == null || poolParent.Object.IsDestroyed)
        {
            var layer = new SceneObject("FlyPool", canvas.Object);
            poolParent = layer.UsePlacement<RectPlacement>();
            poolParent.Stretch();
            poolParent.LocalScale = Vector3.One;
            Canvas own = layer.AddComponent<Canvas>();
            own.OverrideSorting = true;
            own.SortingOrder = 10000;
        }

        spawner = GameManager.assetBundleManager?.PackageSpawner;
        foreach (string location in (string[])[moneyLoc, textLoc])
        {
            if (!string.IsNullOrEmpty(location))
            {
                spawner?.CreatePoolAsync(location, keepAcrossScenes: false, initialCapacity: 0, maxCapacity: int.MaxValue, idleDestroySeconds: -1);
            }
        }
    }

    /// <summary>Coins between two world points (as taken from scene objects).</summary>
    public void DoMoneyFly(Vector3 wordPointA, Vector3 wordPointB, int count, Action? callback)
    {
        if (poolParent == null)
        {
            Log.Error("FlyAnimUtility 还未初始化，金币无法飞出");
            callback?.Invoke();
            return;
        }

        DoMoneyFly(ToLocal(wordPointA), ToLocal(wordPointB), count, callback);
    }

    /// <summary>Coins between two points of the fly layer (its local space, origin at its centre).</summary>
    public void DoMoneyFly(Vector2 screenPointA, Vector2 screenPointB, int count, Action? callback)
    {
        int made = 0;
        int landed = 0;
        bool allMade = false;

        void Landed()
        {
            landed++;
            if (allMade && landed == made)
            {
                callback?.Invoke();
            }
        }

        for (int i = 0; i < count; i++)
        {
            SpawnHandle? handle = Spawn(moneyLoc);
            if (handle?.Object is not { } coin || coin.Placement is not RectPlacement rect)
            {
                // Fewer coins fly; the caller still hears when the ones that did have landed.
                handle?.Return();
                break;
            }

            made++;
            float rx = SharedRandom.Range(-m_Spread, m_Spread);
            float ry = SharedRandom.Range(-m_Spread, m_Spread);
            float theta = 2f * MathF.PI * i / count;
            Vector2 a = screenPointA;
            Vector2 b = screenPointB;
            var d = new Vector2(a.X + rx + MathF.Sin(theta) * m_Radians, a.Y + ry + MathF.Cos(theta) * m_Radians);
            var c = new Vector2((d.X + b.X) / 2f + MathF.Sin(theta) * m_BesselValue, (d.Y + b.Y) / 2f + MathF.Cos(theta) * m_BesselValue);
            rect.AnchoredPosition = a;
            float wait = m_WaitDuration + (Vector2.Distance(d, b) - Vector2.Distance(a, b)) / m_Radians * m_DistanceWeight;

            Sequence sequence = Tween.Sequence();
            sequence.Append(Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, d, m_DisperseDuration));
            sequence.Append(Tween.To(() => rect.LocalScale, v => rect.LocalScale = v, Vector3.One, Math.Max(0f, wait)));
            sequence.Append(Tween.To(t => rect.AnchoredPosition = Bezier(d, c, b, t), 0f, 1f, m_GatherDuration).SetEase(Ease.OutQuad));
            sequence.OnComplete(() =>
            {
                m_Sequences.Remove(sequence);
                handle.Return();
                Landed();
            });
            m_Sequences.Add(sequence);
        }

        allMade = true;
        if (landed == made)
        {
            callback?.Invoke();
        }
    }

    /// <summary>Floats a money label from one point of the fly layer to another.</summary>
    public void DoMoneyTextFly(string text, Color color, int size, Vector2 screenPointA, Vector2 screenPointB, Action? callback) =>
        TextFly(MoneyTextLoc, text, color, size, screenPointA, screenPointB, callback);

    /// <summary>Floats a plain label from one point of the fly layer to another.</summary>
    public void DoTextFly(string text, Color color, int size, Vector2 screenPointA, Vector2 screenPointB, Action? callback) =>
        TextFly(textLoc, text, color, size, screenPointA, screenPointB, callback);

    /// <summary>The quadratic Bézier point (1 − t)² A + 2t(1 − t) C + t² B.</summary>
    public static Vector3 Bezier2(Vector3 startPos, Vector3 controlPos, Vector3 endPos, float t) =>
        (1 - t) * (1 - t) * startPos + 2 * t * (1 - t) * controlPos + t * t * endPos;

    private static Vector2 Bezier(Vector2 a, Vector2 c, Vector2 b, float t) =>
        (1 - t) * (1 - t) * a + 2 * t * (1 - t) * c + t * t * b;

    private void TextFly(string location, string text, Color color, int size, Vector2 from, Vector2 to, Action? callback)
    {
        SpawnHandle? handle = Spawn(location);
        if (handle?.Object is not { } item || item.Placement is not RectPlacement rect)
        {
            handle?.Return();
            return;
        }

        Label label = item.GetComponentInChildren<Label>(includeInactive: true) ?? item.AddComponent<Label>();
        label.Text = text;
        label.Color = color;
        label.FontSize = size;
        rect.AnchoredPosition = from;
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, m_TextFlayDuration)
            .OnComplete(() =>
            {
                handle.Return();
                callback?.Invoke();
            });
    }

    private SpawnHandle? Spawn(string location)
    {
        if (spawner == null || poolParent == null || string.IsNullOrEmpty(location))
        {
            return null;
        }

        SpawnHandle handle = spawner.Spawn(location, poolParent.Object);
        if (handle.Object is { } obj)
        {
            obj.SetLayerRecursive(UILayer);
            obj.Placement.LocalPosition = Vector3.Zero;
            obj.Placement.LocalScale = Vector3.One;
        }

        return handle;
    }

    /// <summary>A world point (the root canvas's space) as a point of the fly layer.</summary>
    private Vector2 ToLocal(Vector3 world)
    {
        Vector3 local = poolParent!.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        foreach (Sequence sequence in m_Sequences.ToArray())
        {
            sequence.Kill(complete: true);
        }

        m_Sequences.Clear();
    }
}
