using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// The slot page of the hangar: the six slots of the ring and the inventory in pages of nine. Drones move by
/// dragging a cell onto another (or, with keys, by picking one and putting it down); break mode marks many
/// drones and breaks them at once for parts.
/// </summary>
public sealed class DroneSlotUI : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int DRONE_LIST_COUNT = 9;
    public const float DRAG_ALPHA = 0.75f;
    public const float DISABLED_ALPHA = 0.5f;

    public Engine.Core.Transform? _listRoot;
    public readonly List<DroneCellUI> _slotList = new();
    public readonly List<DroneCellUI> _cellList = new();
    public Text? _page;

    /// <summary>Where drones come from, in place of the cells while the inventory is empty.</summary>
    public Text? _empty;

    public const string EMPTY_KEY = "inventory_empty";
    public GameObject? _breakMenu;
    public Text? _breakCount;
    public GameObject? _menu;
    public Button? _multiBreakButton;
    public bool _breakMode;
    public int _currentPage;
    public readonly List<UserDroneData> _selectionList = new();
    public DroneCellUI? _dragCell;

    /// <summary>With keys: the inventory's drop target, shown while a mounted drone is picked up.</summary>
    public Button? _toListButton;

    private UserDroneData? _dragData;
    private int _dragSlot = -1;
    private bool _keyPick;

    protected override void OnEnable() => Rebuild();

    protected override void OnDisable() => DropDragCell();

    /// <summary>The page as it opens: list and slots from the profile, out of break mode.</summary>
    public void Rebuild()
    {
        DropDragCell();
        RefreshList();
        RefreshSlot();
        SetBreakMode(false);
    }

    // ---- list and slots ---------------------------------------------------------------------------------

    /// <summary>Pages in the inventory now; an empty one still shows one page.</summary>
    public static int PageCount(int count) => count <= 0 ? 1 : (count - 1) / DRONE_LIST_COUNT + 1;

    public void RefreshList()
    {
        foreach (var cell in _cellList) ResourceManager.Release(cell.GameObject);
        _cellList.Clear();
        var inventory = UserManager.GetDroneInventory();
        int pages = PageCount(inventory.Count);
        if (inventory.Count > 0 && _currentPage > pages - 1) _currentPage = pages - 1;
        if (_currentPage < 0) _currentPage = 0;
        int first = _currentPage * DRONE_LIST_COUNT;
        for (int i = first; i < inventory.Count && i < first + DRONE_LIST_COUNT; i++)
        {
            var go = ResourceManager.Load(DroneUI.CELL, _listRoot, Vector3.Zero);
            var cell = go?.GetComponent<DroneCellUI>();
            if (cell == null) continue;
            go!.Transform.LocalScale = Vector3.One;
            go.Transform.SetAsLastSibling();
            cell.Initialize(inventory[i], -1);
            // A new page in break mode keeps the marks of the drones already chosen.
            if (_breakMode)
            {
                cell.SetSelectionMode(true, CellSelectionCallback);
                cell.SetSelected(_selectionList.Contains(inventory[i]));
            }
            _cellList.Add(cell);
        }
        if (_page != null) _page.Value = string.Format("{0}/{1}", _currentPage + 1, pages);
        _empty?.GameObject.SetActive(inventory.Count == 0);
        TopUI.CheckDroneNewIcon();
    }

    public void RefreshSlot()
    {
        for (int i = 0; i < _slotList.Count; i++)
        {
            _slotList[i].Initialize(UserManager.GetDroneSlot(i), i);
            if (_breakMode)
            {
                _slotList[i].SetSelectionMode(true, CellSelectionCallback);
                var data = _slotList[i].GetData();
                _slotList[i].SetSelected(data != null && _selectionList.Contains(data));
            }
        }
    }

    public void Left()
    {
        int pages = PageCount(UserManager.GetDroneInventory().Count);
        _currentPage = _currentPage <= 0 ? pages - 1 : _currentPage - 1;
        RefreshList();
    }

    public void Right()
    {
        int pages = PageCount(UserManager.GetDroneInventory().Count);
        _currentPage = _currentPage >= pages - 1 ? 0 : _currentPage + 1;
        RefreshList();
    }

    /// <summary>The inventory drone before this one; before the first, or for a drone not in the list, the last.</summary>
    public UserDroneData? GetPrevData(UserDroneData? data)
    {
        var list = UserManager.GetDroneInventory();
        if (list.Count == 0) return null;
        int at = IndexOf(list, data);
        return at <= 0 ? list[^1] : list[at - 1];
    }

    /// <summary>The inventory drone after this one; after the last, or for a drone not in the list, the first.</summary>
    public UserDroneData? GetNextData(UserDroneData? data)
    {
        var list = UserManager.GetDroneInventory();
        if (list.Count == 0) return null;
        int at = IndexOf(list, data);
        return at < 0 || at >= list.Count - 1 ? list[0] : list[at + 1];
    }

    private static int IndexOf(List<UserDroneData> list, UserDroneData? data)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], data)) return i;
        return -1;
    }

    // ---- drag and drop ----------------------------------------------------------------------------------

    /// <summary>The slot or list cell under a screen point: slots first, then the list.</summary>
    public DroneCellUI? FindCell(Vector2 screen)
    {
        foreach (var cell in _slotList)
            if (cell.GameObject.ActiveInHierarchy && cell.GetComponent<RectTransform>()!.ContainsScreenPoint(screen)) return cell;
        foreach (var cell in _cellList)
            if (cell.GameObject.ActiveInHierarchy && cell.GetComponent<RectTransform>()!.ContainsScreenPoint(screen)) return cell;
        return null;
    }

    // The drag starts from the cell that was pressed: by the time the press has moved far enough to be a
    // drag, the pointer may have left a small cell.
    public void OnBeginDrag(PointerEventData e)
    {
        if (_breakMode || _dragCell != null) return;
        CancelPick();
        var from = FindCell(e.PressPosition) ?? FindCell(e.Position);
        BeginDrag(from);
        MoveDragCell(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (_breakMode) return;
        if (_dragCell == null)
        {
            BeginDrag(FindCell(e.Position));
            if (_dragCell == null) return;
        }
        MoveDragCell(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_dragCell == null || _keyPick) return;
        var data = _dragData!;
        int from = _dragSlot;
        DropDragCell();
        Drop(data, from, FindCell(e.Position));
    }

    private void BeginDrag(DroneCellUI? from)
    {
        var data = from?.GetData();
        if (from == null || data == null) return;
        var go = ResourceManager.Load(DroneUI.DRAG_CELL, Transform, Vector3.Zero);
        var cell = go?.GetComponent<DroneCellUI>();
        if (cell == null) return;
        go!.Transform.LocalScale = Vector3.One;
        go.Transform.SetAsLastSibling();
        cell.InitializeDrag(data, from.GetSlot());
        _dragCell = cell;
        _dragData = data;
        _dragSlot = from.GetSlot();
        ShowAccepting(true);
    }

    private void MoveDragCell(Vector2 screen)
    {
        if (_dragCell?.GetComponent<RectTransform>() is not { } rect) return;
        var panel = GetComponent<RectTransform>();
        if (panel != null) rect.AnchoredPosition = panel.ScreenToChildPosition(screen);
    }

    private void DropDragCell()
    {
        if (_dragCell != null) ResourceManager.Release(_dragCell.GameObject);
        _dragCell = null;
        _dragData = null;
        _dragSlot = -1;
        _keyPick = false;
        ShowAccepting(false);
    }

    // Open slots light up while a drone is on the move, and the list too when it comes from a slot.
    private void ShowAccepting(bool on)
    {
        int open = UserManager._droneSlotCount;
        foreach (var cell in _slotList) cell.SetAccept(on && cell.GetSlot() < open && !ReferenceEquals(cell.GetData(), _dragData));
        bool fromSlot = on && _dragSlot >= 0;
        foreach (var cell in _cellList) cell.SetAccept(fromSlot);
        bool toList = fromSlot && _keyPick;
        if (_toListButton != null) _toListButton.GameObject.SetActive(toList);
        // The drop button takes the menu's place: two buttons on one spot would leave one out of the focus's reach.
        _menu?.SetActive(!_breakMode && !toList);
    }

    /// <summary>Puts drone data, taken from slot from (−1 for the list), onto target (none: off every cell).</summary>
    public void Drop(UserDroneData data, int from, DroneCellUI? target)
    {
        if (target != null && ReferenceEquals(target.GetData(), data)) return;
        if (target != null && target.GetSlot() >= 0)
        {
            int to = target.GetSlot();
            if (to >= UserManager._droneSlotCount) return;
            UserManager.MountDrone(data, to);
            Changed();
            return;
        }
        if (from < 0) return;
        UserManager.AddDroneInventory(data);
        UserManager.SetDroneSlot(from, null);
        Changed();
    }

    private void Changed()
    {
        UserManager.Save(true);
        RefreshList();
        RefreshSlot();
        PreviewMachine._changedDrone = true;
    }

    // ---- keys and the gamepad ---------------------------------------------------------------------------

    /// <summary>True while a drone picked with keys waits to be put down.</summary>
    public bool IsPicking => _keyPick && _dragCell != null;

    /// <summary>
    /// Enter or A on a cell: the first press picks its drone up, a press on another cell puts it there as a
    /// drop would, a second press on the same cell opens the drone as a click does. False leaves the press
    /// to the cell.
    /// </summary>
    public bool KeySubmit(DroneCellUI cell)
    {
        if (_breakMode) return false;
        if (!IsPicking)
        {
            if (cell.GetData() == null) return false;
            BeginDrag(cell);
            if (_dragCell == null) return false;
            _keyPick = true;
            ShowAccepting(true);
            PinDragCell(cell);
            return true;
        }
        var data = _dragData!;
        int from = _dragSlot;
        bool same = ReferenceEquals(cell.GetData(), data);
        DropDragCell();
        if (same) return false;
        Drop(data, from, cell);
        return true;
    }

    /// <summary>The inventory's drop button: a picked mounted drone goes back to the list.</summary>
    public void DropToList()
    {
        if (!IsPicking) return;
        var data = _dragData!;
        int from = _dragSlot;
        DropDragCell();
        Drop(data, from, null);
    }

    public void CancelPick()
    {
        if (_keyPick) DropDragCell();
    }

    // A drone picked with keys floats just above its cell.
    private void PinDragCell(DroneCellUI from)
    {
        var r = from.GetComponent<RectTransform>()!.ScreenRect;
        MoveDragCell(new Vector2(r.Center.X, r.Y + r.Height * 0.15f));
    }

    // ---- break mode -------------------------------------------------------------------------------------

    public void SetBreakMode(bool enable)
    {
        if (enable) DropDragCell();
        _breakMode = enable;
        _selectionList.Clear();
        _breakMenu?.SetActive(enable);
        _menu?.SetActive(!enable);
        foreach (var cell in _slotList) cell.SetSelectionMode(enable, CellSelectionCallback);
        foreach (var cell in _cellList) cell.SetSelectionMode(enable, CellSelectionCallback);
        RefreshBreakButton();
    }

    public void CellSelectionCallback(UserDroneData data, bool enable)
    {
        if (!_breakMode) return;
        bool has = _selectionList.Contains(data);
        if (enable && !has) _selectionList.Add(data);
        else if (!enable && has) _selectionList.Remove(data);
        RefreshBreakButton();
    }

    /// <summary>Parts the chosen drones would give.</summary>
    public int GetBreakSum()
    {
        int sum = 0;
        foreach (var d in _selectionList) sum += d.GetBreakReward();
        return sum;
    }

    private void RefreshBreakButton()
    {
        int sum = GetBreakSum();
        if (_breakCount != null) _breakCount.Value = sum.ToString();
        if (_multiBreakButton == null) return;
        _multiBreakButton.Interactable = sum > 0;
        var group = _multiBreakButton.GetComponent<CanvasGroup>() ?? _multiBreakButton.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = sum > 0 ? 1f : DISABLED_ALPHA;
    }

    /// <summary>Marks every drone of the page's list; mounted drones are marked one by one.</summary>
    public void SelectAll()
    {
        if (!_breakMode) return;
        foreach (var cell in _cellList.ToArray())
        {
            var data = cell.GetData();
            if (data != null && !_selectionList.Contains(data)) cell.Select();
        }
    }

    public void BreakConfirm()
    {
        if (_selectionList.Count == 0) return;
        var ui = PopupManager.Popup<BreakUI>(Ringfire.Game.Content.UI.StagePopupTemplates.BREAK_UI, false);
        ui?.Initialize(GetBreakSum(), ok =>
        {
            if (!ok || !_breakMode || _selectionList.Count == 0) return;
            int sum = GetBreakSum();
            UserManager.AddUserAchievementData(ACHIEVEMENT.DRONE_BREAK, _selectionList.Count);
            foreach (var d in _selectionList) UserManager.RemoveDrone(d);
            UserManager.AddMoney(MONEY_TYPE.PARTS, sum);
            UserManager.Save(true);
            PopupManager.GetMoneyPopup(MONEY_TYPE.PARTS, sum, null);
            RefreshList();
            RefreshSlot();
            SetBreakMode(false);
            PreviewMachine._changedDrone = true;
        });
    }

    /// <summary>The break menu's cancel.</summary>
    public void LeaveBreakMode() => SetBreakMode(false);

    public void EnterBreakMode() => SetBreakMode(true);
}
