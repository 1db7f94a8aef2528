using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>One mission in the list: its title, reward, progress toward the current step and the claim button.</summary>
public sealed class AchievementCell : Component
{
    public Text? _title;
    public Text? _rewardValue;
    public RectTransform? _progressBar;
    public Text? _progressNum;
    public Button? _reward;
    public AchievementData? _data;

    public void Initialize(AchievementData data)
    {
        _data = data;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (_data != null) Refresh();
    }

    private UserAchievementData? Progress => _data == null ? null : UserManager.GetUserAchievementData(_data._type);

    // A one-time mission whose step is done has nothing left to show.
    private bool IsClaimedOnce(UserAchievementData user) => _data!._add == 0 && user._level > 1;

    public void Refresh()
    {
        var user = Progress;
        if (user == null) return;
        if (IsClaimedOnce(user))
        {
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            return;
        }
        int target = _data!.GetValue(user._level);
        int current = user._current;
        if (_title != null) _title.Value = StringManager.GetString("achievement_" + _data._id);
        if (_rewardValue != null) _rewardValue.Value = ((int)_data._reward).ToString();
        float fill = target > 0 ? MathF.Min((float)current / target, 1f) : 0f;
        if (_progressBar != null) _progressBar.Transform.LocalScale = new Vector3(fill, 1f, 1f);
        if (_progressNum != null) _progressNum.Value = string.Format("{0}/{1}", current, target);
        if (_reward != null) _reward.Interactable = current >= target;
    }

    public bool IsReady()
    {
        var user = Progress;
        if (user == null || IsClaimedOnce(user)) return false;
        return user._current >= _data!.GetValue(user._level);
    }

    /// <summary>Claims the current step: its gems, then the next step; the surplus counts toward that one.</summary>
    public void GetReward()
    {
        if (_data == null) return;
        int gems = _data._reward;
        if (!UserManager.ClaimAchievement(_data._type)) return;
        PopupManager.GetMoneyPopup(MONEY_TYPE.GEM, gems, null);
        Refresh();
    }
}
