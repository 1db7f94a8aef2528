using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.UI.Stage;

/// <summary>
/// The stage popups over the real templates and texts, a fresh profile, a revive price of 7 gems and the
/// editor's advertisement stand-in; analytics events and saves are read from the log.
/// </summary>
public abstract class StagePopupTestBase : PopupTestBase
{
    public const int RevivePrice = 7;

    private readonly Action<string> _oldSink;

    protected StagePopupTestBase()
    {
        _oldSink = Log.Sink;
        Log.Sink = line => LogLines.Add(line);
        new TableSet().Etc("revive", min: 0, max: 0, value: RevivePrice).RegisterWith(Host.World);
        DataManager.Initialize();
        UserManager.Initialize();
        UserManager.SetDefaultData();
        // The editor's advertisement stand-in: a message box whose OK earns the reward.
        Host.World.Platform.Kind = Engine.Platform.RuntimePlatform.LinuxEditor;
        PlatformManager.Initialize();
        Host.Step();
    }

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        Log.Sink = _oldSink;
        base.Dispose();
    }

    protected List<string> LogLines { get; } = new();

    protected IEnumerable<string> AnalyticsEvents =>
        LogLines.Where(l => l.StartsWith(PlatformPushAnalytics.LOG_PREFIX, StringComparison.Ordinal))
                .Select(l => l[PlatformPushAnalytics.LOG_PREFIX.Length..]);

    protected int SaveCount => LogLines.Count(l => l.StartsWith("Save! : ", StringComparison.Ordinal));

    protected static int Coins => UserManager.GetMoney(MONEY_TYPE.COIN);

    protected static int Count(ACHIEVEMENT kind) => UserManager.GetUserAchievementData(kind)._current;

    protected static void GivenStage(int stage) => UserManager._stage = stage;

    protected static bool IsOpen(Component popup) => popup.GameObject.ActiveInHierarchy;

    /// <summary>The message on top of the stack, as the player reads it; none when the top is no message box.</summary>
    protected static string? TopMessage =>
        Stack.Count > 0 ? Stack[^1].GetComponent<OkCancelUI>()?._msgText?.Value : null;

    protected static bool TopIs(string key) => TopMessage == StringManager.GetString(key);

    /// <summary>Answers the advertisement stand-in on top: watched to the end, or backed out of.</summary>
    protected void FinishAd(bool watched)
    {
        Assert.True(TopIs(PlatformManager.REWARD_STAND_IN_KEY), "no rewarded advertisement is showing");
        var box = TopBox;
        if (watched) ClickButton(box.GameObject, "OkButton");
        else PressBack();
        Host.StepUntil(() => !box.GameObject.ActiveInHierarchy, 120);
        Host.StepFrames(2);
    }

    protected T Open<T>(string path) where T : class
    {
        var popup = PopupManager.Popup<T>(path);
        Assert.NotNull(popup);
        return popup;
    }

    protected (ResultUI Ui, List<bool> Answers) OpenResult(bool clear, float percent)
    {
        var answers = new List<bool>();
        var ui = Open<ResultUI>(StagePopupTemplates.RESULT_UI);
        ui.Initialize(clear, percent, answers.Add);
        Host.StepFrames(30); // past the open fade
        return (ui, answers);
    }
}
