namespace Ringfire.Game.Scenes;

/// <summary>Where the stage meets the HUD and the stage popups.</summary>
public sealed partial class PlayScene
{
    public const string STAGE_READY_UI = "UI/StageReadyUI";
    public const string REVIVE_UI = "UI/ReviveUI";
    public const string RESULT_UI = "UI/ResultUI";

    /// <summary>The HUD, set in the scene.</summary>
    public PlayUI? _playUI;

    private void InitializeHud(int stage) => _playUI?.Initialize(stage, _player);

    private void ShowHud(bool on) => _playUI?.SetVisible(on);

    private void ExitToPause() => _playUI?.Exit();

    // The result on screen, if any: closing the window on it collects.
    private ResultUI? _resultUI;

    // Without the card nothing would ever start the stage: it starts at once.
    private void OpenStageReady(int stage)
    {
        var ready = PopupManager.Popup<StageReadyUI>(STAGE_READY_UI);
        if (ready == null) StartStage();
        else ready.Initialize(stage, _ => StartStage());
    }

    // Without the offer there is nothing to accept: the stage is lost.
    private void OpenRevive(PopupCallbackResult callback)
    {
        var revive = PopupManager.Popup<ReviveUI>(REVIVE_UI);
        if (revive == null) callback(false, 0);
        else revive.Initialize(callback);
    }

    private void OpenResult(bool win, float percent, PopupCallback close)
    {
        var result = PopupManager.Popup<ResultUI>(RESULT_UI);
        _resultUI = result;
        if (result == null) close(true);
        else result.Initialize(win, percent, close);
    }
}
