using Ringfire.Engine.Audio;
using Ringfire.Engine.Resources;
using Ringfire.Game.Content;

namespace Ringfire.Game.Infra;

/// <summary>Gives a button its press sound: plays on pointer down unless the button is disabled.</summary>
public sealed class UIButtonSound : Component
{
    /// <summary>The press sound, set by the template; the common click when left empty.</summary>
    public AudioClip? _clip;

    private Component? _button;

    protected override void Start()
    {
        _clip ??= Assets.Load<AudioClip>(GameSounds.CLICK);
        _button = FindButton();
    }

    // The button on the same object; looked up by kind so this works with whichever button the UI provides.
    private Component? FindButton()
    {
        foreach (var c in GameObject.Components)
            if (c.GetType().Name == "Button") return c;
        return null;
    }

    /// <summary>Called by the UI when a pointer goes down on this object.</summary>
    public void OnPointerDown()
    {
        if (_button != null && !_button.Enabled) return;
        SoundManager.PlayEffect(_clip, 1f);
    }
}
