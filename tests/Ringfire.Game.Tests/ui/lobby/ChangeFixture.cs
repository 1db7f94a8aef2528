using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>
/// The machine panel over its real template and texts, with three machines of our own: the starter R_01,
/// R_02 for 12,345 coins or 300 gems from stage 10, and R_03 for 2,000 coins or 100 gems from stage 3.
/// Saves are counted from the log.
/// </summary>
public abstract class ChangeTestBase : PopupTestBase
{
    public const int LockedCost = 12345;
    public const int LockedGem = 300;
    public const int LockedStage = 10;

    private readonly Action<string> _oldSink;

    protected ChangeTestBase()
    {
        _oldSink = Log.Sink;
        Log.Sink = line => LogLines.Add(line);
        new TableSet()
            .Machine("R_01", 1, 0, 0, 1, 100)
            .Machine("R_02", 2, LockedCost, LockedGem, LockedStage, 150)
            .Machine("R_03", 3, 2000, 100, 3, 200)
            .RegisterWith(Host.World);
        DataManager.Initialize();
        UserManager.Initialize();
        UserManager.SetDefaultData();
        Host.Step();
    }

    public override void Dispose()
    {
        Log.Sink = _oldSink;
        base.Dispose();
    }

    protected List<string> LogLines { get; } = new();

    protected int SaveCount => LogLines.Count(l => l.StartsWith("Save! : ", StringComparison.Ordinal));

    protected static int Coins => UserManager.GetMoney(MONEY_TYPE.COIN);

    protected static int Gems => UserManager.GetMoney(MONEY_TYPE.GEM);

    protected ChangeUI OpenPanel()
    {
        var go = ResourceManager.Load(ChangeUI.PATH);
        Assert.NotNull(go);
        Host.StepFrames(2);
        return go.GetComponent<ChangeUI>()!;
    }

    protected static UpgradeCell CellOf(ChangeUI ui, UPGRADE_TYPE type) =>
        ui.GameObject.GetComponentsInChildren<UpgradeCell>().Single(c => c._type == type);

    protected static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    /// <summary>Which one of the four actions the card shows now.</summary>
    protected static string Action(ChangeUI ui)
    {
        var shown = new List<string>();
        if (Shown(ui._buyCoin)) shown.Add("coin");
        if (Shown(ui._buyGem)) shown.Add("gem");
        if (Shown(ui._mountButton)) shown.Add("mount");
        if (Shown(ui._mounted)) shown.Add("mounted");
        return string.Join("+", shown);
    }

    /// <summary>Presses a button where it is drawn, through the pointer.</summary>
    protected void Press(GameObject? button)
    {
        Assert.True(Shown(button), "the button is not shown");
        var at = button!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Input.Click(at.X, at.Y);
        Host.StepFrames(3);
    }

    protected void PressNamed(Component root, string name) =>
        Press(root.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name).GameObject);

    /// <summary>Answers the message box on top: OK or Cancel.</summary>
    protected void Answer(bool ok)
    {
        var box = TopBox;
        Host.StepFrames(20); // past its open fade
        ClickButton(box.GameObject, ok ? "OkButton" : "CancelButton");
        Host.StepUntil(() => !box.GameObject.ActiveInHierarchy, 120);
    }

    protected static string? TopMessage => Stack.Count > 0 ? Stack[^1].GetComponent<OkCancelUI>()?._msgText?.Value : null;
}
