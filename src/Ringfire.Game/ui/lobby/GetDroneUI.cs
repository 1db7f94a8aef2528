using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// "You got a drone": one drone with its name, or several in a row. Its second button takes the player to
/// the drone in the hangar.
/// </summary>
public sealed class GetDroneUI : PopupBase
{
    public const string CELL = "UI/GetDroneCell_";

    public Text? _name;
    public Engine.Core.Transform? _multiRoot;
    public PopupCallback? _callback;
    public UserDroneData? _data;
    public readonly List<GameObject> _cellList = new();

    public void Initialize(UserDroneData data, PopupCallback? callback)
    {
        ClearCells();
        _data = data;
        _callback = callback;
        if (_name != null) _name.Value = StringManager.GetString("drone_get").Replace("[a]", StringManager.GetString(data.ID));
        AddCell(data);
        OpenFadeAnimation(0f, null);
    }

    /// <summary>Several drones at once (a box); nobody waits on this one.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The named form callers use; nobody waits on a box.")]
    public void Initialize(List<UserDroneData> list, PopupCallback? callback)
    {
        ClearCells();
        _data = null;
        _callback = null;
        foreach (var drone in list) AddCell(drone);
        OpenFadeAnimation(0f, null);
    }

    private void AddCell(UserDroneData data)
    {
        var cell = ResourceManager.Load(CELL + data.Grade, _multiRoot, System.Numerics.Vector3.Zero);
        if (cell == null) return;
        cell.Transform.LocalScale = System.Numerics.Vector3.One;
        cell.GetComponent<GetDroneCell>()?.Initialize(data);
        _cellList.Add(cell);
    }

    private void ClearCells()
    {
        foreach (var cell in _cellList) ResourceManager.Release(cell);
        _cellList.Clear();
    }

    public override void Close()
    {
        var callback = _callback;
        _callback = null;
        ResourceManager.Release(GameObject);
        ClearCells();
        callback?.Invoke(true);
    }

    /// <summary>Closes and shows the drone in the hangar (its page, for a single drone).</summary>
    public void Go()
    {
        var data = _data;
        Close();
        LobbyScene.SelectDrone(data);
    }
}
