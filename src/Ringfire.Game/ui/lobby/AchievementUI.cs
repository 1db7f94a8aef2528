using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>Every mission with its progress; the ones ready to claim come first.</summary>
public sealed class AchievementUI : PopupBase
{
    public const string CELL = "UI/AchievementCell";

    public ScrollRect? _list;
    public readonly List<AchievementCell> _childList = new();

    protected override void OnEnable()
    {
        if (!CellsInPlace()) FillList();
        foreach (var cell in _childList) cell.Refresh();
        SortList();
        OpenFadeAnimation(0f, null);
    }

    private Engine.Core.Transform? Content => _list?.Content?.Transform;

    // Leaving a scene hands every pooled object back, the cells of this popup too; they are made again.
    private bool CellsInPlace()
    {
        if (_childList.Count == 0) return false;
        foreach (var cell in _childList)
        {
            if (!GameObject.IsAlive(cell.GameObject) || cell.Transform.Parent != Content) return false;
            var pooled = cell.GetComponent<ResourceCacheObject>();
            if (pooled?._cache != null && pooled._cache.IsQueued(cell.GameObject)) return false;
        }
        return true;
    }

    private void FillList()
    {
        foreach (var cell in _childList)
            if (GameObject.IsAlive(cell.GameObject) && cell.Transform.Parent == Content) ResourceManager.Release(cell.GameObject);
        _childList.Clear();
        var content = Content;
        if (content == null) return;
        foreach (var data in DataManager.GetAchievementList())
        {
            var cell = ResourceManager.Load(CELL, content, System.Numerics.Vector3.Zero)?.GetComponent<AchievementCell>();
            if (cell == null) continue;
            cell.Transform.LocalScale = System.Numerics.Vector3.One;
            cell.Initialize(data);
            _childList.Add(cell);
        }
        if (_list != null) _list.NormalizedPosition = new System.Numerics.Vector2(0f, 1f);
    }

    /// <summary>Moves every cell that is not ready to the end: ready ones first, each group in data order.</summary>
    public void SortList()
    {
        foreach (var cell in _childList)
            if (!cell.IsReady()) cell.Transform.SetAsLastSibling();
    }
}
