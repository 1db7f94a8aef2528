/*
 * Fills a drone's detail page from the selected UserDroneData and carries out the upgrade and
 * break buttons against UserManager. Initialize stores the drone and ResetInfo redraws the whole
 * page from it, so a change to the drone's data shows only after ResetInfo runs again. Upgrade and
 * Break both save the profile; Upgrade then redraws in place, while Break clears the selection and
 * returns to the slot page. Moving to another drone, going back and mounting are passed on to
 * DroneUI.
 */
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// One drone's page: its picture rendered off-screen, name, weapon, level, power and the power of the next
/// level, the upgrade and break buttons, and the way to mount it into a slot of the player's choice.
/// </summary>
public sealed class DroneDetailUI : Component
{
    public const string RENDER_PATH = "RenderDrone";

    public Image? _shotPreview;
    public Text? _name;
    public Text? _att;
    public Text? _level;
    public Text? _power;
    public Text? _next;
    public Text? _upgradeCost;
    public Text? _grade;
    public GameObject? _mount;
    public GameObject? _mounted;
    /// <summary>
    /// Null until Initialize and again after a break; ResetInfo, Upgrade and Break do nothing then.
    /// </summary>
    public UserDroneData? _selectedData;
    /// <summary>
    /// Loaded by the first ResetInfo that has a preview image, reused for later drones, and
    /// released in OnDestroy.
    /// </summary>
    public RenderDrone? _renderDrone;

    public void Initialize(UserDroneData data)
    {
        _selectedData = data;
        ResetInfo();
    }

    public void ResetInfo()
    {
        var data = _selectedData;
        if (data == null) return;
        if (_renderDrone == null && _shotPreview != null)
        {
            _renderDrone = ResourceManager.Load(RENDER_PATH)?.GetComponent<RenderDrone>();
            if (_renderDrone != null)
            {
                // The texture takes the preview's size, cut to whole pixels, at this one moment; a
                // later resize of the image does not reach it.
                var size = _shotPreview.Rect.SizeDelta;
                _renderDrone.Initialize((int)size.X, (int)size.Y);
                _shotPreview.RenderTexture = _renderDrone.GetTexture();
            }
        }
        _renderDrone?.SetDrone(data.ID);

        if (_name != null) _name.Value = StringManager.GetString(data.ID);
        if (_att != null) _att.Value = AttributeText(data.ID);
        if (_level != null) _level.Value = ((int)data._level).ToString();
        if (_power != null) _power.Value = Util.IntToShortStr(data.GetPower());
        if (_next != null)
        {
            // Power one level up, so a level 4 drone shows its level 5 power; without base data
            // the line shows 0.
            int next = data._data?.GetPower(data._level + 1) ?? 0;
            _next.Value = StringManager.GetString("next_up").Replace("[a]", Util.IntToShortStr(next));
        }
        if (_upgradeCost != null) _upgradeCost.Value = data.GetUpgradeCost().ToString();
        if (_grade != null) _grade.Value = DataManager.GetGradeString(data.Grade);
        bool mounted = UserManager.FindDroneSlot(data) >= 0;
        _mount?.SetActive(!mounted);
        _mounted?.SetActive(mounted);
    }

    /// <summary>What the drone's weapon does, from the weapon of the same id; empty without one.</summary>
    public static string AttributeText(string id)
    {
        var weapon = DataManager.GetWeaponData(id);
        if (weapon == null) return "";
        string text = weapon._type switch
        {
            WEAPON_TYPE.GUIDE => StringManager.GetString("weapon_guide"),
            WEAPON_TYPE.BEAM => StringManager.GetString("weapon_beam"),
            WEAPON_TYPE.CLOUD => StringManager.GetString("weapon_cloud"),
            WEAPON_TYPE.MINE => StringManager.GetString("weapon_mine"),
            WEAPON_TYPE.SPEAR => StringManager.GetString("weapon_spear"),
            _ => "",
        };
        // A GUIDE weapon with range 2.5 gets two lines, the second with "2.5"; a range of 3 prints
        // as "3", and 0 or less adds no line.
        float range = weapon._range;
        if (range > 0f)
        {
            if (text.Length > 0) text += "\n";
            text += StringManager.GetString("weapon_range").Replace("[a]", range.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture));
        }
        // Reached with blank text when the type has no line of its own and there is no range.
        return string.IsNullOrWhiteSpace(text) ? StringManager.GetString("weapon_normal") : text;
    }

    public void Upgrade()
    {
        var data = _selectedData;
        if (data == null) return;
        // Payment comes first: the level, the achievement and the save follow only when UseMoney
        // returns true.
        if (!UserManager.UseMoney(MONEY_TYPE.PARTS, data.GetUpgradeCost()))
        {
            PopupManager.NoMoneyPopup(MONEY_TYPE.PARTS, true);
            return;
        }
        UserManager.AddUserAchievementData(ACHIEVEMENT.DRONE_UPGRADE, 1);
        data._level = data._level + 1;
        UserManager.Save(true);
        ResetInfo();
    }

    public void Break()
    {
        var data = _selectedData;
        if (data == null) return;
        var ui = PopupManager.Popup<BreakUI>(Ringfire.Game.Content.UI.StagePopupTemplates.BREAK_UI, false);
        ui?.Initialize(data.GetBreakReward(), ok =>
        {
            // The page may have moved on to another drone while the question was open.
            if (!ok || !ReferenceEquals(_selectedData, data)) return;
            // Worked out again on OK, so the parts paid match the drone's level now, not the one
            // when the popup opened.
            int reward = data.GetBreakReward();
            // Looked up before RemoveDrone, while the drone can still be found in its slot; the
            // preview machine is flagged only if it was mounted.
            bool mounted = UserManager.FindDroneSlot(data) >= 0;
            UserManager.AddUserAchievementData(ACHIEVEMENT.DRONE_BREAK, 1);
            UserManager.RemoveDrone(data);
            UserManager.AddMoney(MONEY_TYPE.PARTS, reward);
            UserManager.Save(true);
            // With the selection cleared, a repeated OK fails the check above and cannot pay
            // twice.
            _selectedData = null;
            if (mounted) PreviewMachine._changedDrone = true;
            PopupManager.GetMoneyPopup(MONEY_TYPE.PARTS, reward, null);
            DroneUI._instance?.ViewSlot();
        });
    }

    public void Back() => DroneUI._instance?.ViewSlot();

    public void Prev() => DroneUI._instance?.PrevDrone(_selectedData);

    public void Next() => DroneUI._instance?.NextDrone(_selectedData);

    public void Mount() => DroneUI._instance?.ViewMountSlot(_selectedData);

    /// <summary>
    /// The render object is loaded without a parent, so the page releases it itself.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_renderDrone != null) ResourceManager.Release(_renderDrone.GameObject);
        _renderDrone = null;
    }
}
