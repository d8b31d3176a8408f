/*
 * Handles the selecting, pulling and resetting of a single cover. Its door calls Init to set
 * silhouettes, price and click handler, then sets isOpenLight, without which Select and OpenMask
 * do nothing. Select reports the choice to the door through callbacks; OpenMask flags the cover
 * open, raises the door's count and slides it away. UpdateItem undoes all of this and puts the
 * cover back where the first Init found it.
 */
using System.Numerics;
using OrvFramework.Runtime;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Log = Platform.Log;

namespace OrvGame.Feast;

/// <summary>
/// One decorative cover in front of a beauty: selectable once the light is on, pulled open for its price. The top
/// cover opens only after more than three of its door's covers are open.
/// </summary>
public sealed class MaskItem : Component
{
    public PartType partType;
    public bool isTop;
    /// <summary>
    /// Anchored coordinate at which the slide ends, not a distance: Y for Up and Down, X for Left
    /// and Right.
    /// </summary>
    public float openValue;
    public float time = 0.5f;
    public MoveDir dir;
    public PointerTrigger? trigger;
    public Image? outline;
    public Image? outline2;
    public Image? select;

    [NotCopied] public double price;
    [NotCopied] public bool isOpenMask;
    [NotCopied] public bool isOpenLight;
    [NotCopied] public Action<MaskItem>? selectOpenMask;
    [NotCopied] public Action<MaskItem>? mutexOther;
    [NotCopied] public Vector2 orgLocalPosition;
    [NotCopied] private bool m_Initialised;

    private RectPlacement? Rect => Object.Placement as RectPlacement;

    public void Init(int i, BeautyData beautyData)
    {
        if (!m_Initialised)
        {
            // Recorded only once, so a later Init cannot take a moved cover's position as its
            // home.
            orgLocalPosition = Rect?.AnchoredPosition ?? Vector2.Zero;
            m_Initialised = true;
        }

        UI.HubParts.Show(outline, string.Format(beautyData.silhouettePath, i), () => true);
        if (isTop)
        {
            UI.HubParts.Show(outline2, string.Format(beautyData.silhouettePath, i + 1), () => true);
        }

        // Cleared first so that repeated Init calls do not stack click handlers.
        trigger?.Clear();
        trigger?.Add(PointerEventKind.Click, Select);
        isOpenLight = false;
        price = partType switch
        {
            PartType.rightLeg => beautyData.rightLeg,
            PartType.leftLeg => beautyData.leftLeg,
            PartType.rightChest => beautyData.rightChest,
            PartType.leftChest => beautyData.leftChest,
            _ => beautyData.headPart,
        };
    }

    public void UpdateItem()
    {
        isOpenMask = false;
        isOpenLight = false;
        if (Rect is { } rect)
        {
            // A slide still running would overwrite the position restored on the next line.
            Tween.KillByTarget(rect);
            rect.AnchoredPosition = orgLocalPosition;
        }

        Object.SetActive(true);
        outline?.Object.SetActive(false);
        outline2?.Object.SetActive(false);
        select?.Object.SetActive(false);
    }

    public void OpenOutline()
    {
        outline?.Object.SetActive(true);
        if (isTop)
        {
            outline2?.Object.SetActive(true);
        }
    }

    public void Select(PointerEvent? e)
    {
        // An open cover is no longer there to pull.
        if (!isOpenLight || isOpenMask)
        {
            return;
        }

        select?.Object.SetActive(true);
        mutexOther?.Invoke(this);
        selectOpenMask?.Invoke(this);
    }

    /// <summary>Pulls the cover; false only for the top cover while 3 or fewer covers are open.</summary>
    public bool OpenMask(ref int count)
    {
        // Returns true although nothing opens: false is kept for the top cover's refusal.
        if (!isOpenLight)
        {
            return true;
        }

        if (count <= 3 && isTop)
        {
            return false;
        }

        // Set before the slide starts, so the door's all-open check counts this cover at once and
        // Select refuses it while it moves.
        isOpenMask = true;
        count++;
        Log.Error(count.ToString());
        select?.Object.SetActive(false);
        if (Rect is { } rect)
        {
            Vector2 from = rect.AnchoredPosition;
            // Only one axis changes: from (10, 20) with openValue 300, Up ends at (10, 300) and
            // Left at (300, 20).
            Vector2? to = dir switch
            {
                MoveDir.Up or MoveDir.Down => new Vector2(from.X, openValue),
                MoveDir.Left or MoveDir.Right => new Vector2(openValue, from.Y),
                _ => null,
            };
            if (to is { } target)
            {
                SceneObject me = Object;
                Tween.To(v => rect.AnchoredPosition = v, from, target, time)
                    .SetTarget(rect)
                    .OnComplete(() =>
                    {
                        // The flag is tested again because UpdateItem may have reset the cover,
                        // which must then stay visible.
                        if (!me.IsDestroyed && isOpenMask)
                        {
                            me.SetActive(false);
                        }
                    });
            }
        }

        return true;
    }

    public void Close() => select?.Object.SetActive(false);
}
