using System.Numerics;
using Platform;
using Platform.UI;
using Utility = OrvFramework.Utility;

/// <summary>The jewel grid and the making of jewels: the first fill, refills, power jewels and the star.</summary>
public sealed class JewelSpawner : BoardPart
{
    public const float BaseDistance = 1.0f;
    public const float JewelSize = 128f;

    /// <summary>Refills of a first board without a move before it is kept as it is.</summary>
    public const int MaxRemakes = 50;

    public RectPlacement? JewelParent;
    public Sprite[] JewelSprite = [];
    public Sprite? MagicSprite;
    public Sprite? StarSprite;
    public Sprite? GlowSprite;

    [NotCopied] public SceneObject?[,] JewelGrib = new SceneObject?[BoardMap.Width, BoardMap.Height];
    [NotCopied] public JewelObj?[,] JewelGribScript = new JewelObj?[BoardMap.Width, BoardMap.Height];
    [NotCopied] public List<SceneObject>[] prespawnlist = NewPrespawn();

    // Jewels that left the board, kept hidden to serve again: a cascade makes and clears dozens at once.
    [NotCopied] private readonly Stack<JewelObj> _idle = new();

    private static List<SceneObject>[] NewPrespawn() => Enumerable.Range(0, BoardMap.Width).Select(_ => new List<SceneObject>()).ToArray();

    /// <summary>Every jewel object on the board (resting, falling or leaving).</summary>
    public IEnumerable<JewelObj> AllJewels() => JewelParent == null
        ? []
        : JewelParent.Object.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<JewelObj>()).OfType<JewelObj>();

    /// <summary>Takes a jewel's object off the board; plain and power jewels are kept to serve again.</summary>
    public void Release(JewelObj jewel)
    {
        if (jewel.IsDestroyed)
        {
            return;
        }

        if (jewel.jewel.JewelType == BoardMap.StarType)
        {
            jewel.Object.Destroy();
            return;
        }

        if (Board.action.Pointer == jewel)
        {
            Board.action.Pointer = null;
        }

        jewel.ResetForReuse();
        jewel.Object.SetActive(false);
        _idle.Push(jewel);
    }

    public void JewelMapCreate(int[,] map)
    {
        for (int attempt = 0; ; attempt++)
        {
            JewelGrib = new SceneObject?[BoardMap.Width, BoardMap.Height];
            JewelGribScript = new JewelObj?[BoardMap.Width, BoardMap.Height];
            for (int x = 0; x < BoardMap.Width; x++)
            {
                int start = 0;
                for (int y = 0; y < BoardMap.Height; y++)
                {
                    if (Board.cell.GribCellObj[x, y]?.cell.CellEffect == BoardMap.Lock)
                    {
                        start = y;
                    }
                }

                for (int y = start; y < BoardMap.Height; y++)
                {
                    if (map[x, y] > 0)
                    {
                        RJewelInstantiate(x, y);
                    }
                }
            }

            if (Board.sp.isNoMoreMove())
            {
                return;
            }

            // A map that can never offer a move would otherwise fill for ever.
            if (attempt >= MaxRemakes)
            {
                Log.Error($"消消乐初始棋盘重排 {MaxRemakes} 次仍无可走的步，保留当前棋盘");
                return;
            }

            RemakeGrib();
        }
    }

    public JewelObj RJewelInstantiate(int x, int y)
    {
        JewelObj jewel = Create(x, y, randomjewel(x, y), 0);
        jewel.PictureScale = 0;
        return jewel;
    }

    /// <summary>A first type that makes no three in a row with the two to the left or the two below.</summary>
    public int randomjewel(int x, int y)
    {
        for (int i = 0; i < 101; i++)
        {
            int type = Utility.Random.GetRandom(0, 7);
            if (Same(x - 1, y, type) && Same(x - 2, y, type) || Same(x, y - 1, type) && Same(x, y - 2, type))
            {
                continue;
            }

            return type;
        }

        return 0;

        bool Same(int px, int py, int t) => BoardMap.Inside(px, py) && JewelGribScript[px, py] is { } j && j.jewel.JewelType == t;
    }

    public void RemakeGrib()
    {
        for (int x = 0; x < BoardMap.Width; x++)
        {
            for (int y = 0; y < BoardMap.Height; y++)
            {
                if (JewelGribScript[x, y] is { } j && j.jewel.JewelType != BoardMap.StarType)
                {
                    Release(j);
                    JewelGrib[x, y] = null;
                    JewelGribScript[x, y] = null;
                }
            }

            foreach (SceneObject o in prespawnlist[x])
            {
                o.Destroy();
            }

            prespawnlist[x].Clear();
        }
    }

    public void EnableAllJewel()
    {
        foreach (JewelObj? j in JewelGribScript)
        {
            if (j != null && j.jewel.JewelType != BoardMap.StarType)
            {
                j.JewelEnable();
            }
        }
    }

    /// <summary>A refill jewel at (x, y), of any type.</summary>
    public JewelObj JewelInstantiate(int x, int y) => Create(x, y, Utility.Random.GetRandom(0, 7), 0);

    /// <summary>A boom or magic jewel where a line of four or five came together.</summary>
    public JewelObj? SpawnJewelPower(int type, int power, int x, int y)
    {
        if (JewelGribScript[x, y] is { } there)
        {
            // The star may have fallen into the place; it stays and the power is not made.
            if (there.jewel.JewelType == BoardMap.StarType)
            {
                return null;
            }

            there.Remove();
        }

        JewelObj jewel = Create(x, y, type, power);
        jewel.ColliderOn = false;
        if (power == GameController.Power.BOOM)
        {
            jewel.AddGlow(GlowSprite);
        }

        return jewel;
    }

    public JewelObj SpawnStar(int x, int y)
    {
        JewelGribScript[x, y]?.Remove();
        JewelObj star = Create(x, y, BoardMap.StarType, 0);
        star.Object.Name = "JewelStar";
        Board.action.JewelStar = star;
        star.PictureScale = 0;
        Board.effect.StarArrive(star);
        return star;
    }

    private JewelObj Create(int x, int y, int type, int power)
    {
        JewelObj jewel;
        if (_idle.TryPop(out JewelObj? idle) && !idle.IsDestroyed)
        {
            jewel = idle;
            jewel.Object.SetActive(true);
            if (jewel.render != null)
            {
                jewel.render.Sprite = SpriteOf(type);
            }
        }
        else
        {
            var obj = new SceneObject("Jewel", JewelParent?.Object);
            RectPlacement rect = obj.UsePlacement<RectPlacement>();
            rect.SizeDelta = new Vector2(GribManager.CellSize, GribManager.CellSize);
            SceneObject pic = GribManager.Make("Pic", rect, Vector2.Zero, JewelSize, SpriteOf(type));
            jewel = obj.AddComponent<JewelObj>();
            jewel.render = pic.GetComponent<Image>();
        }

        jewel.Object.Name = "Jewel";
        jewel.jewel = new Jewel { JewelType = type, JewelPosition = new Vector2(x, y), JewelPower = power };
        jewel.SetLocal(new Vector2(x, y));
        JewelGrib[x, y] = jewel.Object;
        JewelGribScript[x, y] = jewel;
        return jewel;
    }

    private Sprite? SpriteOf(int type) => type switch
    {
        BoardMap.MagicType => MagicSprite,
        BoardMap.StarType => StarSprite,
        _ => type >= 0 && type < JewelSprite.Length ? JewelSprite[type] : null,
    };
}
