using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Stage;

/// <summary>
/// The end of a stage: pays the stage's coins once (plain, or five-fold after an advertisement), advances the
/// stage on a clear, saves, and hands back to the play scene, which returns to the lobby.
/// </summary>
public class ResultUI : PopupBase
{
    public const float FAILURE_RATE = 0.8f;
    public const int AD_RATE = 5;

    public Text? _coin;
    public Text? _adCoin;
    public GameObject? _clearIcon;
    public GameObject? _failureIcon;
    public PopupCallback? _callback;
    /// <summary>Plays the stage just played again; shown when its replay was kept.</summary>
    public Button? _watchButton;
    protected ProtectedBool _clear = false;
    public float _percent;

    /// <summary>Results shown since the last advertisement, for the life of the process.</summary>
    public static int _playCount;

    private int _playedStage;
    private bool _paid;

    internal static void ResetStatics() => _playCount = 0;

    public bool IsClear => _clear;

    public void Initialize(bool clear, float percent, PopupCallback? callback)
    {
        _callback = callback;
        _clear = clear;
        _percent = clear ? percent : percent * FAILURE_RATE;
        _playedStage = UserManager._stage;
        _paid = false;
        if (_coin != null) _coin.Value = Util.IntToShortStr(GetReward());
        ShowFigures();
        if (_adCoin != null) _adCoin.Value = Util.IntToShortStr((long)AD_RATE * GetReward());
        _watchButton?.GameObject.SetActive(PlayScene.LastReplay != null);
        _clearIcon?.SetActive(clear);
        _failureIcon?.SetActive(!clear);
        UserManager.AddUserAchievementData(clear ? ACHIEVEMENT.STAGE : ACHIEVEMENT.LOSE, 1);
        PlatformManager.PushAnalytics.Log((clear ? "clear_" : "failure_") + _playedStage);
        _playCount += 1;
        OpenFadeAnimation(0f, null);
    }

    /// <summary>Coins for the stage just played at the progress reached, three leading digits kept.</summary>
    /// <summary>The stage's figures below the reward, for a victory and a defeat alike.</summary>
    public Text? _figuresLeft;
    public Text? _figuresRight;

    private void ShowFigures()
    {
        if (_figuresLeft != null) _figuresLeft.Value = StageFigures.Main();
        if (_figuresRight != null) _figuresRight.Value = StageFigures.Drones();
    }

    public int GetReward() => (int)Util.CutInt((long)MathF.Floor(_percent * UserManager.GetStageReward(_playedStage)));

    /// <summary>Pays rate times the reward, advances the stage on a clear and saves; the amount paid.</summary>
    public int SaveReward(int rate)
    {
        int amount = rate * GetReward();
        UserManager.AddMoney(MONEY_TYPE.COIN, amount);
        if (_clear)
        {
            UserManager._stage = UserManager._stage + 1;
            UserManager._receivedReward = false;
        }
        UserManager.Save(true);
        return amount;
    }

    /// <summary>Five-fold coins for a rewarded advertisement.</summary>
    public void ViewAD()
    {
        if (_paid) return;
        PlatformManager.ShowRewardAds(success =>
        {
            if (!success || _paid || !GameObject.ActiveSelf) return;
            _paid = true;
            _playCount = 0;
            PlatformManager.PushAnalytics.Log("ad_result");
            UserManager.AddUserAchievementData(ACHIEVEMENT.ADS, 1);
            int amount = SaveReward(AD_RATE);
            PopupManager.GetMoneyPopup(MONEY_TYPE.COIN, amount, _ => Finish());
        });
    }

    /// <summary>Every second result collected without an advertisement is followed by an interstitial.</summary>
    public void ViewInterstitalAds()
    {
        if (_playCount <= 1) return;
        PlatformManager.ShowInterstitalAds();
        _playCount = 0;
    }

    /// <summary>The collect button: the plain reward.</summary>
    public override void Close()
    {
        if (_paid || !GameObject.ActiveSelf) return;
        _paid = true;
        SaveReward(1);
        ViewInterstitalAds();
        Finish();
    }

    /// <summary>Watch: the plain reward is collected as with Collect, then the stage just played plays again.</summary>
    public void Watch()
    {
        var replay = PlayScene.LastReplay;
        if (_paid || !GameObject.ActiveSelf || replay == null) return;
        _paid = true;
        SaveReward(1);
        _callback = null;
        ResourceManager.Release(GameObject);
        SoundManager.StopBGM();
        PlayLaunch.Playback(replay).Begin();
    }

    /// <summary>The window closed while the result showed: that counts as Collect, without the interstitial.</summary>
    public void CollectOnQuit()
    {
        if (_paid || !GameObject.ActiveSelf) return;
        _paid = true;
        SaveReward(1);
    }

    /// <summary>The reward cannot be skipped or lost with the back key.</summary>
    public override void Back() { }

    private void Finish()
    {
        ResourceManager.Release(GameObject);
        var callback = _callback;
        _callback = null;
        callback?.Invoke(true);
    }
}
