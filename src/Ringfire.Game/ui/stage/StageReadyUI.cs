using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Stage;

/// <summary>The "STAGE n" card that opens a stage: it starts the stage by itself after a second.</summary>
public class StageReadyUI : PopupBase
{
    public const float SHOW_SECONDS = 1f;

    public Text? _stageText;
    public float _time;
    public PopupCallback? _callback;

    /// <summary>How to play, on the first stages only.</summary>
    public Text? _hint;
    public bool _firstStage;

    public void Initialize(int stage, PopupCallback? callback)
    {
        if (_stageText != null) _stageText.Value = "STAGE " + stage;
        _time = 0f;
        _callback = callback;
        _firstStage = StageHintUI.IsFirstStage(stage);
        (_hint?.Transform.Parent?.GameObject ?? _hint?.GameObject)?.SetActive(_firstStage);
        if (_firstStage && _hint != null) _hint.Value = ControlNames.Help(Engine.Input.Input.LastDevice);
        OpenFadeAnimation(0f, null);
    }

    protected override void Update()
    {
        if (_callback is null) return;
        _time += Time.DeltaTime;
        if (_time <= SHOW_SECONDS) return;
        // Taken before the call, so a callback that reopens the card gets a fresh one.
        var callback = _callback;
        _callback = null;
        callback(true);
        // The help stays a few seconds into the stage.
        if (_firstStage) StageHintUI.Show();
        Close();
    }

    /// <summary>The stage cannot be skipped from here.</summary>
    public override void Back() { }
}
