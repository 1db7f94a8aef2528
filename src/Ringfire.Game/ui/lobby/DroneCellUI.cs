using Ringfire.Engine.Rendering;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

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
            _cost?.GameObject?.SetActive(false);
            _money?.SetActive(false);
            _locked?.SetActive(false);
            _buy?.SetActive(false);
        }
        else if (slot == open)
        {
            _buy?.SetActive(true);
            _money?.SetActive(true);
            _cost?.GameObject?.SetActive(true);
            if (_cost != null) _cost.Value = UserManager.GetNextSlotCost().ToString();
            _locked?.SetActive(false);
            _data = null;
        }
        else if (slot > open)
        {
            _locked?.SetActive(true);
            _buy?.SetActive(false);
            _money?.SetActive(false);
            _cost?.GameObject?.SetActive(false);
            _data = null;
        }
        else
        {
            _locked?.SetActive(false);
            _buy?.SetActive(false);
            _money?.SetActive(false);
            _cost?.GameObject?.SetActive(false);
        }
        ShowDrone(_data);
        _selected?.SetActive(false);
        _accept?.SetActive(false);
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
        _cost?.GameObject?.SetActive(false);
        _money?.SetActive(false);
        _locked?.SetActive(false);
        _buy?.SetActive(false);
        _levelBox?.SetActive(false);
        _newIcon?.SetActive(false);
        _selected?.SetActive(false);
        _accept?.SetActive(false);
        SetIcon(data);
        _isDragCell = true;
        _selectionMode = false;
        _mountReadySlot = false;
    }

    private void ShowDrone(UserDroneData? data)
    {
        if (data == null)
        {
            _icon?.GameObject?.SetActive(false);
            _levelBox?.SetActive(false);
            if (_slotBg != null) _slotBg.Sprite = ResourceManager.Load<Sprite>(FRAME_PATH + 1);
            _newIcon?.SetActive(false);
            return;
        }
        _levelBox?.SetActive(true);
        if (_level != null) _level.Value = string.Format("Lv.{0}", (int)data._level);
        SetIcon(data);
        _newIcon?.SetActive(data._isNew);
    }

    private void SetIcon(UserDroneData data)
    {
        if (_icon != null)
        {
            _icon.Sprite = ResourceManager.Load<Sprite>(ICON_PATH + data.ID);
            _icon.GameObject?.SetActive(true);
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
            _newIcon?.SetActive(false);
            TopUI.CheckDroneNewIcon();
            return;
        }
        bool on = !IsSelected;
        _selected?.SetActive(on);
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
    public void SetSelected(bool on) => _selected?.SetActive(on);

    public void SetAccept(bool on) => _accept?.SetActive(on);

    public void SetSelectionMode(bool enable, DroneSelectionCallback? callback)
    {
        _selectionMode = enable;
        _selectionCallback = enable ? callback : null;
        if (!enable) _selected?.SetActive(false);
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
