using Ringfire.Engine.UI;

namespace Ringfire.Game.Infra;

/// <summary>
/// The full-screen black overlay of screen fades. Runs on game time, so a fade stands still while the
/// game's time scale is 0. Fading out leaves the screen black and the overlay shown; fading in clears it and
/// hides the overlay before reporting.
/// </summary>
public sealed class Fade : Component
{
    public bool _in;
    public bool _out;
    public float _value;
    public float _startDelay;
    public float _endDelay;
    public Image? _image;
    public FadeFinishCallback? _callback;

    public void SetIn(float startDelay, float endDelay, FadeFinishCallback? callback) => Set(true, startDelay, endDelay, callback);

    public void SetOut(float startDelay, float endDelay, FadeFinishCallback? callback) => Set(false, startDelay, endDelay, callback);

    public bool IsFinished() => !_in && !_out;

    // A new fade replaces one still running: both flags up would let the old direction run after the new one.
    private void Set(bool fadeIn, float startDelay, float endDelay, FadeFinishCallback? callback)
    {
        _callback = callback;
        _startDelay = startDelay;
        _endDelay = endDelay;
        _in = fadeIn;
        _out = !fadeIn;
        Paint();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_startDelay > 0f) _startDelay -= dt;
        else if (_out)
        {
            if (_value < 1f)
            {
                _value += dt;
                if (_value > 1f) _value = 1f;
            }
            else
            {
                _endDelay -= dt;
                if (_endDelay <= 0f)
                {
                    _out = false;
                    Report();
                }
            }
        }
        else if (_in)
        {
            if (_value > 0f)
            {
                _value -= dt;
                if (_value < 0f) _value = 0f;
            }
            else
            {
                _endDelay -= dt;
                if (_endDelay <= 0f)
                {
                    _in = false;
                    GameObject.SetActive(false);
                    Report();
                }
            }
        }
        Paint();
    }

    private void Report()
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    private void Paint()
    {
        if (_image != null) _image.Color = new Color(0f, 0f, 0f, _value);
    }
}
