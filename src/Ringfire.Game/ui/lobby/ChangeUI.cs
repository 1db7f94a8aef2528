using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// The machine panel of the lobby: pages through every machine of the game data (wrapping at both ends),
/// shows its name, grade and combat power, buys it with coins once its stage is reached or earlier with gems,
/// and mounts an owned one. The three upgrade cells sit on the same panel.
/// </summary>
public sealed class ChangeUI : Component
{
    public const string PATH = "UI/ChangeUI";
    public const string BUY_KEY = "buy_machine";
    public const string LOCK_KEY = "machine_lock";
    public const string COMBAT_POINT_KEY = "combat_point";

    public Text? _cost;
    public Text? _costGem;
    public GameObject? _buyCoin;
    public GameObject? _buyGem;
    public GameObject? _mountButton;
    public GameObject? _mounted;
    public Text? _lockText;
    public Text? _name;
    public Text? _grade;
    public Text? _combatPoint;

    /// <summary>"3 / 8" under the name: where in the list the page is.</summary>
    public Text? _page;

    public int _currentIndex;
    public MachineData? _selectedData;

    // The panel is shown again on every switch to the machine mode: it opens on the mounted machine.
    protected override void OnEnable() => SelectMounted();

    /// <summary>Selects the mounted machine; nothing is selected when its id is not in the game data.</summary>
    public void SelectMounted()
    {
        var list = DataManager.GetMachineList();
        string mounted = UserManager._mountedMachineID;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i]._id != mounted) continue;
            Select(i);
            return;
        }
    }

    public void Select(int index)
    {
        var list = DataManager.GetMachineList();
        int n = list.Count;
        if (n == 0) return;
        // Next and Prev step one past either end; any other index lands in the list too.
        index %= n;
        if (index < 0) index += n;
        _currentIndex = index;
        var data = list[index];
        _selectedData = data;

        if (_name != null) _name.Value = StringManager.GetString(data._id);
        if (_grade != null) _grade.Value = DataManager.GetGradeString(data._grade);
        if (_combatPoint != null) _combatPoint.Value = string.Format("{0} : {1}", StringManager.GetString(COMBAT_POINT_KEY), data._cp);
        if (_page != null) _page.Value = (index + 1) + " / " + n;
        PreviewMachine._changedPlayerID = data._id;

        _buyCoin?.SetActive(false);
        _buyGem?.SetActive(false);
        _mountButton?.SetActive(false);
        _mounted?.SetActive(false);
        if (data._id == UserManager._mountedMachineID) _mounted?.SetActive(true);
        else if (IsOwned(data)) _mountButton?.SetActive(true);
        else if (UserManager._stage < data._stage)
        {
            _buyGem?.SetActive(true);
            if (_lockText != null) _lockText.Value = StringManager.GetString(LOCK_KEY).Replace("[a]", ((int)data._stage).ToString());
            if (_costGem != null) _costGem.Value = Util.IntToShortStr(data._gem);
        }
        else
        {
            _buyCoin?.SetActive(true);
            if (_cost != null) _cost.Value = Util.IntToShortStr(GetCost());
        }
    }

    public void Next() => Select(_currentIndex + 1);

    public void Prev() => Select(_currentIndex - 1);

    public void Refresh() => Select(_currentIndex);

    /// <summary>The coin price of the selected machine, cut to three leading digits.</summary>
    public int GetCost() => _selectedData == null ? 0 : (int)Util.CutInt(_selectedData._cost);

    public void Buy()
    {
        var data = _selectedData;
        if (data == null || IsOwned(data)) return;
        int price = GetCost();
        if (UserManager.GetMoney(MONEY_TYPE.COIN) < price)
        {
            PopupManager.NoMoneyPopup(MONEY_TYPE.COIN, true);
            return;
        }
        PopupManager.OKCancelPopup(BUY_KEY, ok =>
        {
            if (ok) Purchase(data, MONEY_TYPE.COIN, price);
        });
    }

    public void BuyGem()
    {
        var data = _selectedData;
        if (data == null || IsOwned(data)) return;
        int price = data._gem;
        if (UserManager.GetMoney(MONEY_TYPE.GEM) < price)
        {
            PopupManager.NoMoneyPopup(MONEY_TYPE.GEM, true);
            return;
        }
        PopupManager.OKCancelPopup(BUY_KEY, ok =>
        {
            if (ok) Purchase(data, MONEY_TYPE.GEM, price);
        });
    }

    // The money is taken before the machine is handed over, so a balance gone short meanwhile buys nothing.
    private void Purchase(MachineData data, MONEY_TYPE type, int price)
    {
        if (IsOwned(data) || !UserManager.UseMoney(type, price)) return;
        UserManager._machineList.Add(data._id);
        UserManager.Save(true);
        Refresh();
    }

    /// <summary>Puts the selected machine in use; a machine not owned cannot be mounted.</summary>
    public void Mount()
    {
        var list = DataManager.GetMachineList();
        if (_currentIndex < 0 || _currentIndex >= list.Count) return;
        var data = list[_currentIndex];
        if (!IsOwned(data)) return;
        UserManager._mountedMachineID = data._id;
        UserManager.Save(true);
        Refresh();
    }

    private static bool IsOwned(MachineData data) => UserManager._machineList.Contains(data._id);
}
