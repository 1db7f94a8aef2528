using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content;

/// <summary>
/// A currency icon and its amount kept centred as one group on their plate, whatever the number's width,
/// so "428" and "1.07K" both sit in the middle. Lays out again only when the text changes.
/// </summary>
public sealed class AmountRow : Component
{
    public RectTransform? _icon;
    public Text? _amount;
    public float _gap = 12f;

    private string? _laidOut;

    protected override void OnEnable() => _laidOut = null;

    protected override void LateUpdate()
    {
        if (_icon is null || _amount is null || ReferenceEquals(_laidOut, _amount.Value)) return;
        _laidOut = _amount.Value;
        float iconWidth = _icon.SizeDelta.X;
        float textWidth = _amount.PreferredWidth;
        float left = -(iconWidth + _gap + textWidth) / 2f;
        _icon.AnchoredPosition = new Vector2(left + iconWidth / 2f, _icon.AnchoredPosition.Y);
        var box = _amount.Rect;
        box.AnchoredPosition = new Vector2(left + iconWidth + _gap + box.SizeDelta.X / 2f, box.AnchoredPosition.Y);
    }

    /// <summary>An icon and a bold left-aligned amount on the plate, kept centred together.</summary>
    public static Text Build(Component plate, MONEY_TYPE type, float iconSize, float fontSize, float maxTextWidth, string name)
    {
        var icon = UiKit.CurrencyIcon(plate, type, iconSize);
        var amount = UiKit.Label(plate, Vector2.Zero, new Vector2(maxTextWidth, fontSize * 1.3f), fontSize, text: "0",
            alignment: TextAnchor.MiddleLeft, bold: true, name: name);
        amount.Wrap = false;
        var row = plate.GameObject.AddComponent<AmountRow>();
        row._icon = icon?.Rect;
        row._amount = amount;
        row._gap = MathF.Max(8f, iconSize * 0.22f);
        return amount;
    }
}
