using Ringfire.Engine.UI;

namespace Ringfire.Game.Infra;

/// <summary>
/// Sets the UI's drag threshold in physical distance, so a press becomes a drag after the pointer has moved
/// half a centimetre whatever the screen's density.
/// </summary>
public sealed class TouchSensitive : Component
{
    public const float inchToCm = 2.54f;

    public UiSystem? _eventSystem;
    public float dragThresholdCM = 0.5f;

    protected override void Awake()
    {
        _eventSystem = GameObject.World.Ui;
        if (_eventSystem is null) return;
        _eventSystem.DragThreshold = ThresholdPixels(dragThresholdCM, GameObject.World.Platform.Screen.Dpi);
    }

    /// <summary>Whole pixels covering a distance in centimetres at a density in dots per inch.</summary>
    public static int ThresholdPixels(float centimetres, float dpi) => (int)(centimetres * dpi / inchToCm);
}

/// <summary>Marks the on-screen controls of a template; nothing reads it beyond finding it.</summary>
public sealed class CommonOnScreenControl : Component
{
}
