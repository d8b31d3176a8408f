/*
 * Groups the covers of one door under a shared stage and a count of open covers. The form calls
 * Init when it opens, then OpenLight and SelectDefaultMask once the light is paid for,
 * OpenSelectMask for a pull, and UpdateData to start over. Covers answer through two callbacks set
 * in Init: one clears the marks on the other covers, the other records the choice and passes its
 * price to the form.
 */
using OrvFramework.Runtime;
using OrvGame.Runtime;
using Platform;
using Platform.UI;

namespace OrvGame.Feast;

/// <summary>One beauty behind a door with her covers; keeps its stage and open covers while away from the front.</summary>
public sealed class DoorItem : Component
{
    public const string ChooseCover = "请选择挡板";

    public Image? girl;
    public List<MaskItem> masks = new();

    [NotCopied] public MaskItem? selectMask;
    [NotCopied] public Action<double>? selectMaskPirce;
    [NotCopied] public MomentType momentType;
    [NotCopied] public int openMask;

    public void Init(BeautyData beautyData)
    {
        momentType = MomentType.NotLight;
        openMask = 0;
        UI.HubParts.Show(girl, beautyData.beautyPath, () => true);
        for (int i = 0; i < masks.Count; i++)
        {
            MaskItem mask = masks[i];
            // Number 1 is skipped, so three covers get 0, 2 and 3; a top cover at index 0 uses 1
            // for its second outline.
            mask.Init(i == 0 ? 0 : i + 1, beautyData);
            mask.mutexOther = OpenMutexOther;
            mask.selectOpenMask = SelectOpenMask;
        }
    }

    public void UpdateData()
    {
        momentType = MomentType.NotLight;
        openMask = 0;
        foreach (MaskItem mask in masks)
        {
            mask.UpdateItem();
        }
    }

    public void Dispose() => UpdateData();

    public void Select()
    {
    }

    public void Cancel()
    {
    }

    public void SelectOpenMask(MaskItem mask)
    {
        selectMask = mask;
        selectMaskPirce?.Invoke(mask.price);
    }

    public void OpenMutexOther(MaskItem mask)
    {
        foreach (MaskItem other in masks)
        {
            if (other != mask)
            {
                other.select?.Object.SetActive(false);
            }
        }
    }

    public void OpenLight()
    {
        foreach (MaskItem mask in masks)
        {
            mask.isOpenLight = true;
            mask.OpenOutline();
        }
    }

    /// <summary>
    /// Needs OpenLight first, because a cover ignores Select while unlit; the choice then comes
    /// back through SelectOpenMask.
    /// </summary>
    public void SelectDefaultMask()
    {
        if (masks.Count > 0)
        {
            selectMask = masks[^1];
            selectMask.Select(null);
        }
    }

    /// <summary>Pulls the selected cover; true when every cover of the door is now open.</summary>
    public bool OpenSelectMask(out bool isOpen)
    {
        if (selectMask == null)
        {
            UIDataManager.OpenPopTip(ChooseCover);
            isOpen = false;
            return false;
        }

        isOpen = selectMask.OpenMask(ref openMask);

        // Counted by the covers' own flags, so nothing pulled twice inflates it.
        return masks.TrueForAll(m => m.isOpenMask);
    }

    public void OpenAllMask()
    {
        // Starting at 100 passes the top cover's count test wherever it stands in the list, and
        // the local counter leaves openMask untouched.
        int counter = 100;
        foreach (MaskItem mask in masks)
        {
            mask.OpenMask(ref counter);
        }
    }
}
