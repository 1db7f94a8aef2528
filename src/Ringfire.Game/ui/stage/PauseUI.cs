namespace Ringfire.Game.UI.Stage;

/// <summary>The pause popup over a frozen stage (the HUD set the time scale to 0): resume, settings or leave.</summary>
public class PauseUI : PopupBase
{
    public const string EXIT_KEY = "exit_play";

    public PopupCallback? _callback;

    public void Initialize(PopupCallback? callback)
    {
        _callback = callback;
        OpenFadeAnimation(0f, null);
    }

    /// <summary>Resume, and the back key: the stage goes on.</summary>
    public override void Close()
    {
        if (!GameObject.ActiveSelf) return;
        base.Close();
        _callback?.Invoke(false);
    }

    /// <summary>The settings and controls pages over the paused stage; closing them comes back here.</summary>
    public void Settings() => OptionUI.OpenInPlay();

    /// <summary>Leave: asks first; leaving keeps nothing of the stage.</summary>
    public void Exit()
    {
        PopupManager.OKCancelPopup(EXIT_KEY, ok =>
        {
            if (!ok || !GameObject.ActiveSelf) return;
            ResourceManager.Release(GameObject);
            _callback?.Invoke(true);
        });
    }
}
