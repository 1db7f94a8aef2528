using Ringfire.Engine;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.UI;

namespace Ringfire.Game;

/// <summary>
/// One drone cell: a slot of the ring, a drone of the inventory, or the image that follows the pointer in a
/// drag. A slot cell is open, buyable (the next slot, with its price in parts) or locked.
/// </summary>
public sealed class DroneCellUI : Component
{
    public const string ICON_PATH = "Icon/Drone/";
    public const string FRAME_PATH = "Icon/Slot/slot_";
    public const string BUY_SLOT_KEY = "buy_drone_slot";

    public Image? _slotBg;
    public Image? _icon;
    public GameObject? _levelBox;
    public Text? _level;
    public GameObject? _selected;
    public GameObject? _locked;
    public GameObject? _buy;
    public GameObject? _money;
    public Text? _cost;
    public GameObject? _newIcon;

    /// <summary>Lights while a picked or dragged drone could be dropped here.</summary>
    public GameObject? _accept;

    public bool _mountReadySlot;
    public UserDroneData? _data;
    public int _slot = -1;
    public GameObject? _pickWeapon;
    public bool _isDragCell;
    public bool _selectionMode;
    public DroneSelectionCallback? _selectionCallback;
    public DroneSlotSelectionCallback? _slotSelectionCallback;

    public void Initialize(UserDroneData? data, int slot)
    {
        _data = data;
        _slot = slot;
        int open = UserManager._droneSlotCount;
        if (slot < 0)
        {
            Show(_cost?.GameObject, false);
            Show(_money, false);
            Show(_locked, false);
            Show(_buy, false);
        }
        else if (slot == open)
        {
            Show(_buy, true);
            Show(_money, true);
            Show(_cost?.GameObject, true);
            if (_cost != null) _cost.Value = UserManager.GetNextSlotCost().ToString();
            Show(_locked, false);
            _data = null;
        }
        else if (slot > open)
        {
            Show(_locked, true);
            Show(_buy, false);
            Show(_money, false);
            Show(_cost?.GameObject, false);
            _data = null;
        }
        else
        {
            Show(_locked, false);
            Show(_buy, false);
            Show(_money, false);
            Show(_cost?.GameObject, false);
        }
        ShowDrone(_data);
        Show(_selected, false);
        Show(_accept, false);
        _isDragCell = false;
        _selectionMode = false;
        _mountReadySlot = false;
        _selectionCallback = null;
        _slotSelectionCallback = null;
    }

    /// <summary>The image under the pointer while a drone is dragged: icon and grade frame only.</summary>
    public void InitializeDrag(UserDroneData data, int slot)
    {
        _data = data;
        _slot = slot;
        Show(_cost?.GameObject, false);
        Show(_money, false);
        Show(_locked, false);
        Show(_buy, false);
        Show(_levelBox, false);
        Show(_newIcon, false);
        Show(_selected, false);
        Show(_accept, false);
        SetIcon(data);
        _isDragCell = true;
        _selectionMode = false;
        _mountReadySlot = false;
    }

    private void ShowDrone(UserDroneData? data)
    {
        if (data == null)
        {
            Show(_icon?.GameObject, false);
            Show(_levelBox, false);
            if (_slotBg != null) _slotBg.Sprite = ResourceManager.Load<Sprite>(FRAME_PATH + 1);
            Show(_newIcon, false);
            return;
        }
        Show(_levelBox, true);
        if (_level != null) _level.Value = string.Format("Lv.{0}", (int)data._level);
        SetIcon(data);
        Show(_newIcon, data._isNew);
    }

    private void SetIcon(UserDroneData data)
    {
        if (_icon != null)
        {
            _icon.Sprite = ResourceManager.Load<Sprite>(ICON_PATH + data.ID);
            Show(_icon.GameObject, true);
        }
        if (_slotBg != null) _slotBg.Sprite = ResourceManager.Load<Sprite>(FRAME_PATH + Math.Clamp(data.Grade, 1, 4));
    }

    public UserDroneData? GetData() => _data;

    public int GetSlot() => _slot;

    /// <summary>True when the cell's selection mark shows (break mode).</summary>
    public bool IsSelected => _selected != null && _selected.ActiveSelf;

    /// <summary>The cell's button: buy a slot, choose it on the mount page, open the drone, or mark it for breaking.</summary>
    public void Select()
    {
        int open = UserManager._droneSlotCount;
        if (_slot >= 0 && _slot > open) return;
        if (_slot >= 0 && _slot == open)
        {
            BuySlot();
            return;
        }
        if (_mountReadySlot)
        {
            _slotSelectionCallback?.Invoke(_slot);
            return;
        }
        var data = _data;
        if (data == null) return;
        if (!_selectionMode)
        {
            DroneUI.SetSelectedData(data);
            if (data._isNew)
            {
                data._isNew = false;
                UserManager.Save(true);
            }
            Show(_newIcon, false);
            TopUI.CheckDroneNewIcon();
            return;
        }
        bool on = !IsSelected;
        Show(_selected, on);
        _selectionCallback?.Invoke(data, on);
    }

    /// <summary>Enter or the gamepad's A on the cell: on the slot page it picks the drone up or puts it down.</summary>
    public void Submit()
    {
        var button = GetComponent<DroneCellButton>();
        if (button != null) button.Submit();
        else if (GetComponentInParent<DroneSlotUI>() is not { } page || !page.KeySubmit(this)) Select();
    }

    /// <summary>Marks the cell as taken by the selection of break mode without calling back.</summary>
    public void SetSelected(bool on) => Show(_selected, on);

    public void SetAccept(bool on) => Show(_accept, on);

    public void SetSelectionMode(bool enable, DroneSelectionCallback? callback)
    {
        _selectionMode = enable;
        _selectionCallback = enable ? callback : null;
        if (!enable) Show(_selected, false);
    }

    public void SetSlotSelectionMode(bool enable, DroneSlotSelectionCallback? callback)
    {
        _mountReadySlot = enable;
        _slotSelectionCallback = enable ? callback : null;
    }

    // The price is asked again on OK: the balance or the open count may have changed meanwhile.
    private static void BuySlot()
    {
        PopupManager.OKCancelPopup(BUY_SLOT_KEY, ok =>
        {
            if (!ok || UserManager._droneSlotCount >= UserManager.DRONE_SLOT_COUNT) return;
            if (!UserManager.UseMoney(MONEY_TYPE.PARTS, UserManager.GetNextSlotCost()))
            {
                PopupManager.NoMoneyPopup(MONEY_TYPE.PARTS, true);
                return;
            }
            UserManager.AddUserAchievementData(ACHIEVEMENT.SLOT, 1);
            UserManager._droneSlotCount = UserManager._droneSlotCount + 1;
            UserManager.Save(true);
            DroneUI._instance?.Refresh();
        });
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }
}

/// <summary>
/// The button of a drone cell. A click presses it as any button; Enter or the gamepad's A goes to the cell
/// first, so keys can pick a drone up and put it down where a mouse would drag it.
/// </summary>
public sealed class DroneCellButton : Button
{
    public DroneCellUI? _cell;

    public override void Submit()
    {
        if (_cell != null && IsInteractable() && _cell.GetComponentInParent<DroneSlotUI>() is { } page && page.KeySubmit(_cell)) return;
        base.Submit();
    }
}

/// <summary>Marks a slot point of a machine model; slot numbers start at 1 in the template.</summary>
public sealed class Slot : Component
{
    public int _index = 1;

    public int GetIndex() => _index - 1;
}
