
namespace Ringfire.Game.UI.Lobby;

/// <summary>Called when a cell in break mode is marked (enable true) or unmarked.</summary>
public delegate void DroneSelectionCallback(UserDroneData data, bool enable);

/// <summary>Called with the slot index of the cell pressed on the mount page.</summary>
public delegate void DroneSlotSelectionCallback(int slot);

/// <summary>
/// The drone hangar panel: the slot page (six slots and the inventory) or one drone's detail page, with
/// the mount page over the detail page while the player picks a slot for that drone.
/// </summary>
public sealed class DroneUI : Component
{
    public const string PATH = "UI/DroneUI";
    public const string CELL = "UI/DroneCellUI";
    public const string DRAG_CELL = "UI/DroneDragCellUI";

    public static DroneUI? _instance;

    /// <summary>The drone of the detail page, or none.</summary>
    public static UserDroneData? _selectedData;

    public DroneSlotUI? _slotUI;
    public DroneDetailUI? _detailUI;
    public DroneMountUI? _mountUI;

    internal static void ResetStatics()
    {
        _instance = null;
        _selectedData = null;
        RenderDrone._x = RenderDrone.START_X;
    }

    protected override void Awake() => _instance = this;

    // The lobby shows the panel when it switches to the hangar mode, and that switch has set the view.
    protected override void OnEnable()
    {
        _selectedData = null;
        ShowSlotPage();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Opens the drone's detail page; none goes back to the slot page.</summary>
    public void SelectDrone(UserDroneData? data)
    {
        _selectedData = data;
        if (data == null)
        {
            ViewSlot();
            return;
        }
        if (data._isNew)
        {
            data._isNew = false;
            UserManager.Save(true);
        }
        _slotUI?.GameObject.SetActive(false);
        _mountUI?.GameObject.SetActive(false);
        _detailUI?.GameObject.SetActive(true);
        _detailUI?.Initialize(data);
        LobbyScene.PreviewDrone(data);
    }

    public static void SetSelectedData(UserDroneData? data) => _instance?.SelectDrone(data);

    /// <summary>Shows the profile again on every page that is open.</summary>
    public void Refresh()
    {
        if (_slotUI != null && _slotUI.GameObject.ActiveInHierarchy)
        {
            _slotUI.RefreshList();
            _slotUI.RefreshSlot();
        }
        if (_mountUI != null && _mountUI.GameObject.ActiveInHierarchy) _mountUI.RefreshSlot();
    }

    public void ViewSlot()
    {
        ShowSlotPage();
        var lobby = LobbyScene._instance;
        // Back from a detail page the drone view is up: the machine with its ring comes back.
        if (lobby != null && (lobby._mode != LOBBY_MODE.WEAPON || lobby._view != LOBBY_VIEW.PREVIEW_MACHINE_SLOT))
            LobbyScene.SetMode(LOBBY_MODE.WEAPON);
    }

    private void ShowSlotPage()
    {
        _selectedData = null;
        UserManager.DroneInventorySort();
        _detailUI?.GameObject.SetActive(false);
        _mountUI?.GameObject.SetActive(false);
        if (_slotUI == null) return;
        // Shown again, the page rebuilds itself and leaves break mode.
        if (_slotUI.GameObject.ActiveSelf) _slotUI.Rebuild();
        else _slotUI.GameObject.SetActive(true);
    }

    public void PrevDrone(UserDroneData? data)
    {
        var prev = _slotUI?.GetPrevData(data);
        if (prev != null) SelectDrone(prev);
    }

    public void NextDrone(UserDroneData? data)
    {
        var next = _slotUI?.GetNextData(data);
        if (next != null) SelectDrone(next);
    }

    /// <summary>Opens the mount page over the detail page for that drone.</summary>
    public void ViewMountSlot(UserDroneData? data)
    {
        if (data == null || _mountUI == null) return;
        _mountUI.GameObject.SetActive(true);
        _mountUI.SetSelectDrone(data);
    }
}
