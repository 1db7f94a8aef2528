using Ringfire.Engine.UI;

namespace Ringfire.Game.Infra;

/// <summary>
/// The one generic message box: plain notices (one button), confirmations (two buttons) and the money
/// received notices. The text may be a message key or a finished text. The callback runs once, after the box
/// went back to its pool, so a callback that opens another box may get this very object again.
/// </summary>
public class OkCancelUI : PopupBase
{
    public PopupCallback? _callback;
    public Text? _okText;
    public Text? _cancelText;
    public Text? _msgText;
    public Image? _icon;

    /// <summary>The template's own animation driver, if it has one; the box itself only fades.</summary>
    public Component? _animator;

    private bool _closing;
    private bool _shownOnce;

    protected override void OnEnable()
    {
        _closing = false;
        if (_shownOnce) return;
        _shownOnce = true;
        if (_msgText is { Bold: true }) _msgText.Bold = false;
    }

    public void Initialize(string msg, PopupCallback? callback)
    {
        _callback = callback;
        _closing = false;
        if (_msgText != null) _msgText.Value = StringManager.GetString(msg);
        OpenFadeAnimation(0f, null);
    }

    /// <summary>Sets the text as it is, without looking it up.</summary>
    public void SetMsg(string msg)
    {
        if (_msgText != null) _msgText.Value = msg;
    }

    public void SetTarget(PopupCallback? callback) => _callback = callback;

    public void OnClickOK() => Finish(true);

    public void OnClickCancel() => Finish(false);

    /// <summary>A touch beside the panel: swallowed, the box stays open.</summary>
    public void OnClickBackground() => Engine.Input.Input.ResetInputAxes();

    public override void Close() => OnClickCancel();

    // Once a button was taken, further presses (a double click, the back key while the box fades out)
    // are ignored: the caller hears exactly one answer.
    private void Finish(bool ok)
    {
        if (_closing) return;
        _closing = true;
        Engine.Input.Input.ResetInputAxes();
        CloseFadeAnimation(() =>
        {
            var callback = _callback;
            _callback = null;
            ResourceManager.Release(GameObject);
            callback?.Invoke(ok);
        });
    }
}
