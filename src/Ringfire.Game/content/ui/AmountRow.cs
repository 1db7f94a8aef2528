using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.UI;

/// <summary>
/// A currency icon and its amount kept centred as one group on their plate, whatever the number's width,
/// so "428" and "1.07K" both sit in the middle. Lays out again only when the text changes.
/// </summary>
public sealed class AmountRow : Component
{
    public RectTransform? Icon { get; set; }
    public Text? Amount { get; set; }
    public float Gap { get; set; } = 12f;

    private string? _laidOut;

    protected override void OnEnable() => _laidOut = null;

    protected override void LateUpdate()
    {
        if (Icon is null || Amount is null || ReferenceEquals(_laidOut, Amount.Value)) return;
        _laidOut = Amount.Value;
        float iconWidth = Icon.SizeDelta.X;
        float textWidth = Amount.PreferredWidth;
        float left = -(iconWidth + Gap + textWidth) / 2f;
        Icon.AnchoredPosition = new Vector2(left + iconWidth / 2f, Icon.AnchoredPosition.Y);
        var box = Amount.Rect;
        box.AnchoredPosition = new Vector2(left + iconWidth + Gap + box.SizeDelta.X / 2f, box.AnchoredPosition.Y);
    }

    /// <summary>An icon and a bold left-aligned amount on the plate, kept centred together.</summary>
    public static Text Build(Component plate, MONEY_TYPE type, float iconSize, float fontSize, float maxTextWidth, string name)
    {
        var icon = UiKit.CurrencyIcon(plate, type, iconSize);
        var amount = UiKit.Label(plate, Vector2.Zero, new Vector2(maxTextWidth, fontSize * 1.3f), fontSize, text: "0",
            alignment: TextAnchor.MiddleLeft, bold: true, name: name);
        amount.Wrap = false;
        var row = plate.GameObject.AddComponent<AmountRow>();
        row.Icon = icon?.Rect;
        row.Amount = amount;
        row.Gap = MathF.Max(8f, iconSize * 0.22f);
        return amount;
    }
}
