using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// One of the three machine upgrades on the machine panel: its level, value, the price of the next level and
/// what that level gives. SPEED stops at level 100 and shows its max mark instead of the button.
/// </summary>
public sealed class UpgradeCell : Component
{
    public const int SPEED_MAX_LEVEL = 100;
    public const string NEXT_KEY = "next_up";

    public UPGRADE_TYPE _type = UPGRADE_TYPE.HP;
    public Text? _level;
    public Text? _value;
    public Text? _cost;
    public Text? _next;
    public GameObject? _upgrade;
    public GameObject? _max;

    /// <summary>The short highlight after an upgrade; it fades out by itself.</summary>
    public GameObject? _pressImage;

    protected override void Start() => Refresh();

    // A profile restored while the panel was hidden shows its own levels when the panel comes back.
    protected override void OnEnable() => Refresh();

    public bool IsMax => _type == UPGRADE_TYPE.SPEED && UserManager.GetUpgrade(_type) >= SPEED_MAX_LEVEL;

    public void Refresh()
    {
        int level = UserManager.GetUpgrade(_type);
        if (_level != null) _level.Value = level.ToString();
        if (_value != null) _value.Value = Util.IntToShortStr(UserManager.GetUpgradeValue(_type));
        _pressImage?.SetActive(false);
        if (IsMax)
        {
            _max?.SetActive(true);
            _upgrade?.SetActive(false);
            if (_next != null) _next.Value = "";
            return;
        }
        _max?.SetActive(false);
        _upgrade?.SetActive(true);
        if (_cost != null) _cost.Value = Util.IntToShortStr(UserManager.GetUpgradeCost(_type));
        if (_next != null) _next.Value = StringManager.GetString(NEXT_KEY).Replace("[a]", UserManager.GetUpgradeValue(_type, level + 1).ToString());
    }

    /// <summary>The upgrade button: pays the next level in coins, or says the coins are short.</summary>
    public void Upgrade()
    {
        // The button is gone at the cap; nothing may buy a level past it either.
        if (IsMax) return;
        if (!UserManager.UseMoney(MONEY_TYPE.COIN, UserManager.GetUpgradeCost(_type)))
        {
            PopupManager.NoMoneyPopup(MONEY_TYPE.COIN, true);
            return;
        }
        UserManager.AddUserAchievementData(ACHIEVEMENT.UPGRADE, 1);
        UserManager.AddUpgrade(_type, 1);
        UserManager.Save(true);
        Refresh();
        LobbyScene.UpgradeEffect(_type);
        if (_pressImage != null)
        {
            _pressImage.SetActive(false);
            _pressImage.SetActive(true);
        }
    }
}
