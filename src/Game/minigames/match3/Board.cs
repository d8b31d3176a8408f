using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>A cell of the board: its layers (1 plain, n needs n − 1 destroys to clear), effect and position.</summary>
public sealed class Cell
{
    public int CellType;
    public Vector2 CellPosition;
    public int CellEffect;
}

/// <summary>A jewel: 0–6 the plain kinds, 8 magic, 99 the star; its power (<see cref="GameController.Power"/>).</summary>
public sealed class Jewel
{
    public int JewelType;
    public Vector2 JewelPosition;
    public int JewelPower;

    public int X => (int)JewelPosition.X;
    public int Y => (int)JewelPosition.Y;
}

/// <summary>The level record of a round.</summary>
public sealed class Player
{
    public int Level;
    public string Name = "";
    public bool Locked;
    public int Stars;
    public int HightScore;
    public int Background;
}

/// <summary>A level map that cannot be played: missing, short, or holding a code that is no cell.</summary>
public sealed class MapException(string message) : Exception(message);

/// <summary>The board's size and the map format: nine lines of seven tab-separated codes, the top row first.</summary>
public static class BoardMap
{
    public const int Width = 7;
    public const int Height = 9;
    public const int MagicType = 8;
    public const int StarType = 99;
    public const int Lock = 4;
    public const int Ice = 5;

    /// <summary>Reads a map text into codes indexed [x, y] with y = 0 at the bottom.</summary>
    public static int[,] Parse(string text, string name)
    {
        string[] pieces = text.Split(['\t', '\n'], StringSplitOptions.None);
        var map = new int[Width, Height];
        int read = 0;
        foreach (string raw in pieces)
        {
            string piece = raw.Trim();
            if (piece.Length == 0)
            {
                continue;
            }

            if (read == Width * Height)
            {
                break;
            }

            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
            {
                throw new MapException($"消消乐地图 {name} 第 {read + 1} 格不是整数：{piece}");
            }

            if (code < 0 || code == 10 || code > 99)
            {
                throw new MapException($"消消乐地图 {name} 第 {read + 1} 格的代码 {code} 不是有效的格子");
            }

            map[read % Width, Height - 1 - read / Width] = code;
            read++;
        }

        if (read < Width * Height)
        {
            throw new MapException($"消消乐地图 {name} 只有 {read} 个格子，需要 {Width * Height} 个");
        }

        return map;
    }

    /// <summary>The cell a code makes (none for a hole).</summary>
    public static Cell? Decode(int code, int x, int y) => code <= 0
        ? null
        : new Cell
        {
            CellType = code < 10 ? code : code / 10,
            CellEffect = code < 10 ? 0 : code % 10,
            CellPosition = new Vector2(x, y),
        };

    public static bool Inside(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height;
}

/// <summary>Small helpers of the board.</summary>
public static class Ulti
{
    /// <summary>The items of <paramref name="a"/> last to first, then <paramref name="j"/>, then <paramref name="b"/>.</summary>
    public static List<JewelObj> ListPlus(List<JewelObj> a, List<JewelObj> b, JewelObj? j)
    {
        var list = new List<JewelObj>(a.Count + b.Count + 1);
        for (int i = a.Count - 1; i >= 0; i--)
        {
            list.Add(a[i]);
        }

        if (j != null)
        {
            list.Add(j);
        }

        list.AddRange(b);
        return list;
    }
}

/// <summary>
/// The board template's root: finds its parts for each other, in place of the engine-wide statics a board of this
/// kind would use, so two boards (or a closed and a new one) never see each other's parts.
/// </summary>
public sealed class SanXiaoControll : Component
{
    private GameController? _action;
    private GribManager? _cell;
    private JewelSpawner? _spawn;
    private SpawnController? _drop;
    private Supporter? _sp;
    private EffectSpawner? _effect;
    private TimerUI? _timer;
    private PLayerInfo? _info;
    private SoundController? _sound;

    public GameController action => _action ??= Find<GameController>();
    public GribManager cell => _cell ??= Find<GribManager>();
    public JewelSpawner spawn => _spawn ??= Find<JewelSpawner>();
    public SpawnController drop => _drop ??= Find<SpawnController>();
    public Supporter sp => _sp ??= Find<Supporter>();
    public EffectSpawner effect => _effect ??= Find<EffectSpawner>();
    public TimerUI timer => _timer ??= Find<TimerUI>();
    public PLayerInfo Info => _info ??= Find<PLayerInfo>();
    public SoundController Sound => _sound ??= Find<SoundController>();

    private T Find<T>() where T : class =>
        Object.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"消消乐模板缺少 {typeof(T).Name}");
}

/// <summary>A part of the board template, reaching the others through the template's root.</summary>
public abstract class BoardPart : Component
{
    private SanXiaoControll? _board;

    public SanXiaoControll Board => _board ??= GetComponentInParent<SanXiaoControll>()
        ?? throw new InvalidOperationException("消消乐部件不在模板里");
}
