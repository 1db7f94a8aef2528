using Ringfire.Engine.UI;

namespace Ringfire.Game.Infra;

/// <summary>
/// A label filled from the text table by key. It fetches its text each time it is enabled and then turns
/// itself off again; <see cref="Refresh"/> turns every label back on, so a language change reaches labels
/// already on screen (and hidden ones when they next show) without building them again.
/// </summary>
public sealed class SimpleTextUI : Component
{
    internal static readonly List<SimpleTextUI> _list = new();

    public string _stringID = "";
    public Text? _text;

    protected override void Awake()
    {
        _list.Add(this);
        Enabled = true;
    }

    protected override void OnEnable()
    {
        _text ??= GetComponent<Text>();
        if (_text != null && !string.IsNullOrEmpty(_stringID)) _text.Value = StringManager.GetString(_stringID);
        Enabled = false;
    }

    protected override void OnDestroy() => _list.Remove(this);

    public static void Refresh()
    {
        // A label's own enable may not touch the list, but copy anyway: refresh must not trip over changes.
        foreach (var label in _list.ToArray())
            if (!label.GameObject.IsDestroyed) label.Enabled = true;
    }

    internal static void ResetStatics() => _list.Clear();
}
