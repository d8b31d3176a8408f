using System.Collections;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

/// <summary>The cell grid: reads the map, makes the cells with their layer and effect pictures, and the borders.</summary>
public sealed class GribManager : BoardPart
{
    public const float CellSize = 140f;
    public const string MapFolder = "Maps/";

    public RectPlacement? GribParent;
    public RectPlacement? BorderParent;

    /// <summary>Parent of the lock and ice pictures, drawn over the jewels.</summary>
    public RectPlacement? EffectParent;

    /// <summary>Base pictures by layer count − 1; entries 4 and 5 are the lock and ice overlays.</summary>
    public Sprite[] CellSprite = [];

    /// <summary>Edge pieces: left, right, top, bottom.</summary>
    public Sprite[] border = [];
    public Sprite? corner;

    [NotCopied] public SceneObject?[,] GribCell = new SceneObject?[BoardMap.Width, BoardMap.Height];
    [NotCopied] public CellObj?[,] GribCellObj = new CellObj?[BoardMap.Width, BoardMap.Height];
    [NotCopied] public int[,] Map = new int[BoardMap.Width, BoardMap.Height];

    /// <summary>The board-local pixel centre of a cell.</summary>
    public static Vector2 Local(float x, float y) => new((x - 3) * CellSize, (y - 4) * CellSize);

    /// <summary>The map of that name from the built-in resources.</summary>
    public int[,] MapReader(string name)
    {
        string? path = Engine.Assets.FindResource(MapFolder + name, ".txt", "");
        string text = (path != null ? Engine.Assets.TryReadText(path) : null) ?? throw new MapException($"缺少消消乐地图 {MapFolder}{name}");
        return BoardMap.Parse(text, name);
    }

    /// <summary>Builds the board one step a frame, then fills it with jewels.</summary>
    public IEnumerator GribMapCreate(string name)
    {
        GribCell = new SceneObject?[BoardMap.Width, BoardMap.Height];
        try
        {
            Map = MapReader(name);
        }
        catch (MapException ex)
        {
            Log.Error(ex.Message);
            Board.timer.BoardFailed();
            yield break;
        }

        yield return Wait.NextFrame;
        GribCreate(Map);
        yield return Wait.NextFrame;
        BorderCreate();
        yield return Wait.NextFrame;
        Board.effect.EffectCrash();
        yield return Wait.Seconds(1);
        Board.spawn.JewelMapCreate(Map);
        yield return Wait.NextFrame;
        Board.spawn.EnableAllJewel();
    }

    public void GribCreate(int[,] map)
    {
        GameController action = Board.action;
        action.CellNotEmpty = 0;
        GribCellObj = new CellObj?[BoardMap.Width, BoardMap.Height];
        for (int x = 0; x < BoardMap.Width; x++)
        {
            for (int y = 0; y < BoardMap.Height; y++)
            {
                int code = map[x, y];
                if (BoardMap.Decode(code, x, y) is not { } cell)
                {
                    continue;
                }

                // Only layered cells wait to be cleared; a plain cell with a lock or ice has no layer to lose.
                if (cell.CellType >= 2)
                {
                    action.CellNotEmpty++;
                }

                SceneObject obj = Make("Cell", GribParent, Local(x, y), CellSize, Picture(cell.CellType - 1));
                var pic = Make("Effect", EffectParent ?? obj.Placement as RectPlacement, EffectParent != null ? Local(x, y) : Vector2.Zero, CellSize, Picture(cell.CellEffect));
                pic.SetActive(cell.CellEffect >= 1);
                CellObj script = obj.AddComponent<CellObj>();
                script.CellCode = code;
                script.cell = cell;
                script.render = obj.GetComponent<Image>();
                script.effectRender = pic.GetComponent<Image>();
                GribCell[x, y] = obj;
                GribCellObj[x, y] = script;
            }
        }
    }

    public Sprite? Picture(int index) => index >= 0 && index < CellSprite.Length ? CellSprite[index] : null;

    private bool Open(int x, int y) => !BoardMap.Inside(x, y) || GribCellObj[x, y] == null;

    public bool left(int x, int y) => Open(x - 1, y);
    public bool right(int x, int y) => Open(x + 1, y);
    public bool top(int x, int y) => Open(x, y + 1);
    public bool bot(int x, int y) => Open(x, y - 1);
    public bool topleft(int x, int y) => Open(x - 1, y + 1);
    public bool topright(int x, int y) => Open(x + 1, y + 1);
    public bool botleft(int x, int y) => Open(x - 1, y - 1);
    public bool botright(int x, int y) => Open(x + 1, y - 1);

    /// <summary>Edges where a cell meets a hole or the outside, and a corner wherever two edges meet.</summary>
    public void BorderCreate()
    {
        const float edge = 14f;
        const float half = CellSize / 2;
        for (int x = 0; x < BoardMap.Width; x++)
        {
            for (int y = 0; y < BoardMap.Height; y++)
            {
                if (GribCellObj[x, y] == null)
                {
                    continue;
                }

                Vector2 c = Local(x, y);
                bool l = left(x, y), r = right(x, y), t = top(x, y), b = bot(x, y);
                if (l) Edge(0, c + new Vector2(-half - edge / 2, 0), new Vector2(edge, CellSize));
                if (r) Edge(1, c + new Vector2(half + edge / 2, 0), new Vector2(edge, CellSize));
                if (t) Edge(2, c + new Vector2(0, half + edge / 2), new Vector2(CellSize, edge));
                if (b) Edge(3, c + new Vector2(0, -half - edge / 2), new Vector2(CellSize, edge));

                // Outer corners close two open sides; inner corners fill the notch where only the diagonal is open.
                Corner(l && t || !l && !t && topleft(x, y), c + new Vector2(-half - edge / 2, half + edge / 2));
                Corner(r && t || !r && !t && topright(x, y), c + new Vector2(half + edge / 2, half + edge / 2));
                Corner(l && b || !l && !b && botleft(x, y), c + new Vector2(-half - edge / 2, -half - edge / 2));
                Corner(r && b || !r && !b && botright(x, y), c + new Vector2(half + edge / 2, -half - edge / 2));

                void Corner(bool wanted, Vector2 at)
                {
                    if (wanted)
                    {
                        Make("Corner", BorderParent, at, edge, corner);
                    }
                }
            }
        }

        void Edge(int side, Vector2 at, Vector2 size)
        {
            SceneObject piece = Make("Border", BorderParent, at, 1, side < border.Length ? border[side] : null);
            ((RectPlacement)piece.Placement).SizeDelta = size;
        }
    }

    /// <summary>A picture object of the board.</summary>
    public static SceneObject Make(string name, RectPlacement? parent, Vector2 at, float size, Sprite? sprite)
    {
        var obj = new SceneObject(name, parent?.Object);
        RectPlacement rect = obj.UsePlacement<RectPlacement>();
        rect.AnchoredPosition = at;
        rect.SizeDelta = new Vector2(size, size);
        Image image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        if (sprite == null)
        {
            image.Color = Color.Clear;
        }

        return obj;
    }
}

/// <summary>A cell object: its code and cell, its base picture and its effect picture.</summary>
public sealed class CellObj : BoardPart
{
    public int CellCode;
    public Cell cell = new();
    public Image? render;
    public Image? effectRender;

    /// <summary>One layer comes off; the last one to clear lets the star in at the next refill.</summary>
    public void CelltypeProcess()
    {
        if (cell.CellType < 2)
        {
            return;
        }

        cell.CellType--;
        CellChangeSprite();
        if (cell.CellType == 1)
        {
            GameController action = Board.action;
            action.CellNotEmpty--;
            if (action.CellNotEmpty == 0)
            {
                action.isShowStar = true;
            }
        }
    }

    private void CellChangeSprite()
    {
        if (render == null)
        {
            return;
        }

        render.Sprite = Board.cell.Picture(cell.CellType - 1);
        SceneObject obj = Object;
        Tween.Punch(() => obj.Placement.LocalScale, v => obj.Placement.LocalScale = v, new Vector3(0.15f, 0.15f, 0), 0.25f, 6)
            .SetAliveCheck(() => !obj.IsDestroyed);
    }

    /// <summary>Takes the lock or ice off; the jewel on the cell then looks for a line.</summary>
    public void RemoveEffect()
    {
        if (cell.CellEffect < 1)
        {
            return;
        }

        effectRender?.Object.SetActive(false);
        int x = (int)cell.CellPosition.X, y = (int)cell.CellPosition.Y;
        if (cell.CellEffect == BoardMap.Ice)
        {
            Board.effect.IceCrash(x, y);
            Board.Sound.Play(SoundController.IceCrash);
        }
        else if (cell.CellEffect == BoardMap.Lock)
        {
            Board.effect.LockCrash(x, y);
            Board.Sound.Play(SoundController.LockCrash);
        }

        cell.CellEffect = 0;
        Board.spawn.JewelGribScript[x, y]?.RuleChecker();
    }
}
