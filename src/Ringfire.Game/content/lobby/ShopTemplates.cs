/*
 * Builds the shop panel and the multi-drone popup as trees of UI objects, and paints the shop's
 * pictures in code. Register gives a catalog the two builders and a factory per picture. Build
 * places eight cards; the card methods add a cell component first, then store the labels and
 * objects they create in its fields, so the cell can drive them later. Pictures are functions from
 * a point to a colour and a coverage. Register must have run on the current world's catalog before
 * the panel is built, because cards load their pictures while they are being built.
 */
using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.Lobby;

/// <summary>
/// The shop panel "UI/ShopUI": a row of cards for the free gems, the free drone and the two drone boxes,
/// and under it the four coin packs; large icons and amounts, the price on each button beside its
/// currency. Also the multi-drone popup "UI/GetDroneMultiUI" and the shop pictures "Icon/Shop/" + id.
/// </summary>
public static class ShopTemplates
{
    /// <summary>
    /// Cards sit on a grid whose step is CardSize plus Gap: 296 across and 278 down. Offsets inside
    /// a card are measured from its centre with y upwards, so CardSize.Y / 2 = 131 is the top edge
    /// and -131 the bottom one.
    /// </summary>
    public static readonly Vector2 CardSize = new(280f, 262f);
    public const float Gap = 16f;
    /// <summary>
    /// How far the whole card area sits below the centre of the safe area; Build negates it because
    /// y grows upwards.
    /// </summary>
    public const float DROP = 44f;
    public static readonly Vector2 ButtonSize = new(236f, 62f);
    public static readonly Color Gold = new(1f, 0.78f, 0.3f);

    /// <summary>Shop pictures besides the table's entries: the boxes and the free drone.</summary>
    public const string BOX_ICON = "box_1";
    public const string BOX10_ICON = "box_10";
    public const string FREE_DRONE_ICON = "drone_ad";

    /// <summary>
    /// Icons() is walked here, so the textures that Stack and Crate look up are fetched during
    /// registration, and the currency sprites and lobby icons must already be obtainable. Painting
    /// itself waits until a factory is called.
    /// </summary>
    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(ShopUI.PATH, Build);
        catalog.RegisterTemplate(ShopDroneCell.MULTI_UI, MultiDrone);
        foreach (var (id, paint) in Icons())
        {
            var p = paint;
            string name = ShopCell.ICON_PATH + id;
            catalog.RegisterAssetFactory(name, () => new Sprite(Sprites.Paint(ICON_SIZE, p, name), id));
        }
    }

    // ---- panel ------------------------------------------------------------------------------------------

    private static GameObject Build()
    {
        var canvas = UiKit.Canvas("ShopUI");
        canvas.GameObject.AddComponent<CanvasGroup>();
        canvas.GameObject.AddComponent<ShopUI>();
        var safe = UiKit.Fill(canvas, "SafeArea");
        safe.GameObject.AddComponent<SafeAreaController>();
        // The area is exactly as large as the landscape grid: 4 × 280 + 3 × 16 = 1168 wide and 2 ×
        // 262 + 16 = 540 high.
        var area = UiKit.Box(safe, "Cards", new Vector2(0f, -DROP), new Vector2(4 * CardSize.X + 3 * Gap, 2 * CardSize.Y + Gap));
        // Centre of the leftmost of four columns. With a step of 296 the columns fall at -444,
        // -148, 148 and 444, so the first card's left edge is -444 - 140 = -584, half the area's
        // width.
        float x0 = -1.5f * (CardSize.X + Gap);
        // The rows mirror each other around the area's centre: 278 / 2 gives 139 and -139.
        float top = (CardSize.Y + Gap) / 2f, bottom = -top;
        FreeGem(area, new Vector2(x0, top));
        FreeDrone(area, new Vector2(x0 + CardSize.X + Gap, top));
        Box(area, new Vector2(x0 + 2 * (CardSize.X + Gap), top), 1, BOX_ICON);
        Box(area, new Vector2(x0 + 3 * (CardSize.X + Gap), top), 10, BOX10_ICON);
        // The ids coin_0 to coin_3 must match those yielded by Icons(), because they name both the
        // pack and its picture.
        for (int i = 0; i < 4; i++) Coins(area, new Vector2(x0 + i * (CardSize.X + Gap), bottom), "coin_" + i);
        // Four cards a row do not fit a portrait window: two a row there.
        var grid = canvas.GameObject.AddComponent<PortraitGrid>();
        // The grid gets the same size and gap the positions above were computed from, so a change
        // to either constant reaches both layouts.
        grid._area = area;
        grid._cellSize = CardSize;
        grid._gap = Gap;
        return canvas.GameObject;
    }

    /// <summary>
    /// Shared base of the eight cards: a panel with a one-line title near its top edge. The caller
    /// adds the cell component and the rest.
    /// </summary>
    private static Image Card(Component parent, string name, Vector2 at, string titleKey, Color titleColor)
    {
        var card = UiKit.Panel(parent, CardSize, at, name);
        UiKit.Label(card, new Vector2(0f, CardSize.Y / 2f - 34f), new Vector2(CardSize.X - 30f, 32f), 24f, titleKey, color: titleColor, bold: true,
            name: "Title").Wrap = false;
        return card;
    }

    /// <summary>
    /// Adds a square icon to a card. A path is loaded at once from the current world's catalog; a
    /// null path leaves the image without a sprite, which Coins uses because it hands the image to
    /// its cell instead.
    /// </summary>
    private static Image Picture(Component card, string? path, float y = 24f, float size = 100f)
    {
        var icon = UiKit.Box(card, "Icon", new Vector2(0f, y), new Vector2(size, size)).GameObject.AddComponent<Image>();
        // Keeps the picture from catching the pointer.
        icon.RaycastTarget = false;
        if (path != null) icon.Sprite = World.Current.Catalog.Load<Sprite>(path);
        return icon;
    }

    // A buy button whose caption is the price: the currency's icon and the amount, centred.
    private static Text PriceButton(Component card, MONEY_TYPE type, Action onClick, string name)
    {
        // Centred 44 above the card's bottom edge, at y = -87, so the 62-high button covers -118
        // to -56. The ad buttons and the timer use the same spot.
        var button = UiKit.Button(card, "", new Vector2(0f, -CardSize.Y / 2f + 44f), ButtonSize, UiButtonStyle.Primary, onClick, name);
        // Hides the button's built-in caption, since the amount row takes its place. The lookup
        // runs before the row is added, so it cannot pick up the row's own text by mistake.
        button.GetComponentInChildren<Text>()!.GameObject.SetActive(false);
        var price = AmountRow.Build(button, type, 36f, 30f, 120f, "Cost");
        price.Color = UiKit.AccentDark;
        return price;
    }

    /// <summary>
    /// Builds one coin pack. The cell must exist before the button, because cell.Buy is bound to
    /// this very instance; the price label is returned and kept so the cell can write to it.
    /// </summary>
    private static void Coins(Component area, Vector2 at, string id)
    {
        var card = Card(area, "CoinCell_" + id, at, "shop_coin", Gold);
        var cell = card.GameObject.AddComponent<ShopCell>();
        cell._shopID = id;
        cell._icon = Picture(card, null, 34f);
        var amount = UiKit.Box(card, "Value", new Vector2(0f, -30f), new Vector2(CardSize.X - 40f, 40f));
        cell._value = AmountRow.Build(amount, MONEY_TYPE.COIN, 34f, 34f, 150f, "Amount");
        cell._cost = PriceButton(card, MONEY_TYPE.GEM, cell.Buy, "BuyButton");
    }

    /// <summary>
    /// Builds a drone box card for count drones. The count goes into the cell as well as the "×"
    /// label, so the two agree; unlike a coin pack, the picture is fixed here.
    /// </summary>
    private static void Box(Component area, Vector2 at, int count, string icon)
    {
        var card = Card(area, "DroneBox_" + count, at, "shop_box", UiKit.Accent);
        var cell = card.GameObject.AddComponent<ShopDroneCell>();
        cell._count = count;
        Picture(card, ShopCell.ICON_PATH + icon, 30f, 110f);
        UiKit.Label(card, new Vector2(0f, -40f), new Vector2(CardSize.X - 40f, 34f), 30f, text: "×" + count, bold: true, name: "Count");
        cell._cost = PriceButton(card, MONEY_TYPE.GEM, cell.Buy, "BuyButton");
    }

    // A ring that fills while the next free offer is waited for, with the time left in it.
    private static void Timer(Component card, ShopAdCell cell)
    {
        // Covers the same rectangle as the ad button and starts inactive, so the button is what
        // shows at first.
        var timer = UiKit.Box(card, "Timer", new Vector2(0f, -CardSize.Y / 2f + 44f), ButtonSize);
        var back = UiKit.Plate(timer, "Plate", Vector2.Zero, ButtonSize, UiKit.AccentDark with { A = 0.9f }, UiKit.ButtonRadius);
        var ringBack = UiKit.Plate(back, "RingBack", new Vector2(-ButtonSize.X / 2f + 34f, 0f), new Vector2(44f, 44f), UiKit.SecondaryFill, 22f);
        // A corner radius of 22 on a 44-wide square makes a disc, and the radial fill turns it
        // into a progress ring over the plate behind it.
        var ring = UiKit.Box(ringBack, "Ring", Vector2.Zero, new Vector2(44f, 44f)).GameObject.AddComponent<Image>();
        ring.Color = UiKit.Accent;
        ring.CornerRadius = 22f;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        cell._timerProgress = ring;
        // Shifted right to clear the ring: the ring ends at -84 + 22 = -62, and this label, 166
        // wide around 22, starts at -61.
        cell._time = UiKit.Label(back, new Vector2(22f, 0f), new Vector2(ButtonSize.X - 70f, 40f), 28f, text: "00:00", bold: true, name: "Time");
        cell._timer = timer.GameObject;
        timer.GameObject.SetActive(false);
    }

    // The dimmed look of a daily offer that is used up, with the time until the day's reset.
    private static GameObject Finished(Component card, out Text refresh)
    {
        // Slightly smaller than the card, 276 by 258, so 2 units of the card's border stay visible
        // on each side.
        var dim = UiKit.Plate(card, "AdFinish", Vector2.Zero, CardSize - new Vector2(4f, 4f), new Color(0.02f, 0.03f, 0.05f, 0.78f), UiKit.PanelRadius);
        UiKit.Label(dim, new Vector2(0f, -CardSize.Y / 2f + 72f), new Vector2(CardSize.X - 30f, 30f), 22f, "ad_limit", color: UiKit.TextMain,
            bold: true, name: "Limit");
        UiKit.Label(dim, new Vector2(0f, -CardSize.Y / 2f + 46f), new Vector2(CardSize.X - 30f, 26f), 18f, "next_reset", color: UiKit.TextDim,
            name: "ResetLabel");
        refresh = UiKit.Label(dim, new Vector2(0f, -CardSize.Y / 2f + 22f), new Vector2(CardSize.X - 30f, 30f), 24f, text: "00:00:00",
            color: UiKit.Accent, bold: true, name: "AdRefreshTimer");
        // Starts hidden; the object is returned, and the countdown text goes out through refresh,
        // so the caller can store both in its cell.
        dim.GameObject.SetActive(false);
        return dim.GameObject;
    }

    /// <summary>
    /// The free gem card is the one with a Timer as well as the used-up overlay: the first covers a
    /// wait between offers, the second the end of the day's offers.
    /// </summary>
    private static void FreeGem(Component area, Vector2 at)
    {
        var card = Card(area, "FreeGemCell", at, "free_gem", UiKit.Accent);
        var cell = card.GameObject.AddComponent<ShopAdCell>();
        Picture(card, ShopCell.ICON_PATH + ShopAdCell.FREE_GEM_ID, 34f);
        var amount = UiKit.Box(card, "Value", new Vector2(0f, -30f), new Vector2(CardSize.X - 40f, 40f));
        cell._value = AmountRow.Build(amount, MONEY_TYPE.GEM, 34f, 34f, 120f, "Amount");
        cell._button = UiKit.Button(card, "watch_ad", new Vector2(0f, -CardSize.Y / 2f + 44f), ButtonSize, UiButtonStyle.Primary, cell.ViewAd,
            "AdButton").GameObject;
        Timer(card, cell);
        cell._adFinish = Finished(card, out var refresh);
        cell._adRefreshTimer = refresh;
    }

    /// <summary>
    /// Has the overlay but no Timer; what it shows instead is a count of offers left today.
    /// </summary>
    private static void FreeDrone(Component area, Vector2 at)
    {
        var card = Card(area, "FreeDroneCell", at, "free_drone", UiKit.Accent);
        var cell = card.GameObject.AddComponent<ShopAdDroneCell>();
        Picture(card, ShopCell.ICON_PATH + FREE_DRONE_ICON, 34f);
        UiKit.Label(card, new Vector2(-30f, -30f), new Vector2(150f, 30f), 20f, "left_today", alignment: TextAnchor.MiddleRight,
            color: UiKit.TextDim, name: "LeftLabel");
        // Left-aligned from x = 50, just past the right-aligned caption ending at 45, so the two
        // read as one phrase however many digits the count has.
        cell._count = UiKit.Label(card, new Vector2(80f, -30f), new Vector2(60f, 36f), 32f, text: "5", alignment: TextAnchor.MiddleLeft,
            bold: true, name: "Count");
        cell._button = UiKit.Button(card, "watch_ad", new Vector2(0f, -CardSize.Y / 2f + 44f), ButtonSize, UiButtonStyle.Primary, cell.ViewAd,
            "AdButton").GameObject;
        cell._adFinish = Finished(card, out var refresh);
        cell._adRefreshTimer = refresh;
    }

    // ---- multi-drone popup ------------------------------------------------------------------------------

    public static readonly Vector2 MultiSize = new(960f, 520f);

    // Ten cells in two rows of five, the hangar button and OK under them.
    private static GameObject MultiDrone()
    {
        var root = UiKit.PopupRoot("GetDroneMultiUI");
        var ui = root.GameObject.AddComponent<GetDroneUI>();
        UiKit.TouchBackdrop(root);
        var panel = UiKit.OpaquePanel(root, MultiSize);
        UiKit.Label(panel, new Vector2(0f, MultiSize.Y / 2f - 50f), new Vector2(MultiSize.X - 80f, 54f), 38f, "shop_box", color: UiKit.Accent,
            bold: true, name: "Title");
        // Sized for the full grid: 5 × 160 + 4 × 14 = 856 by 2 × 160 + 14 = 334. It is left empty,
        // and its transform is handed to the component as the parent for the cells.
        var cells = UiKit.Box(panel, "Cells", new Vector2(0f, 24f), new Vector2(5 * 160f + 4 * 14f, 2 * 160f + 14f));
        var grid = cells.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(160f, 160f);
        grid.CellSpacing = new Vector2(14f, 14f);
        grid.Columns = 5;
        ui._multiRoot = cells.Transform;
        UiKit.Button(panel, "show_in_hangar", new Vector2(-150f, -MultiSize.Y / 2f + 56f), new Vector2(260f, 64f), UiButtonStyle.Secondary, ui.Go,
            "GoButton").GetComponentInChildren<Text>()!.FontSize = 24f;
        UiKit.Button(panel, "ok", new Vector2(150f, -MultiSize.Y / 2f + 56f), new Vector2(260f, 64f), UiButtonStyle.Primary, ui.Close, "OkButton");
        return root.GameObject;
    }

    // ---- pictures ---------------------------------------------------------------------------------------

    public const int ICON_SIZE = 128;

    /// <summary>
    /// The ids here, prefixed with ShopCell.ICON_PATH, are the paths the cards load. Coin packs 0
    /// to 3 get piles of 1 to 4 coins, and the box of ten is drawn as three crates.
    /// </summary>
    private static IEnumerable<(string, Func<float, float, (Color, float)>)> Icons()
    {
        yield return (ShopAdCell.FREE_GEM_ID, Stack(MONEY_TYPE.GEM, 1));
        for (int i = 0; i < 4; i++) yield return ("coin_" + i, Stack(MONEY_TYPE.COIN, i + 1));
        yield return (BOX_ICON, Crate(1));
        yield return (BOX10_ICON, Crate(3));
        yield return (FREE_DRONE_ICON, DroneOnPlay);
    }

    // A pile of the currency's icon: one, then more and larger for the bigger packs.
    private static Func<float, float, (Color, float)> Stack(MONEY_TYPE type, int count)
    {
        // Looked up once per picture and captured, not once per pixel.
        var tex = UiKit.CurrencySprite(type)!.Texture;
        var spots = new (float x, float y, float s)[]
        {
            (0f, 0f, 0.8f), (-0.2f, 0.14f, 0.62f), (0.22f, 0.16f, 0.6f), (0f, -0.2f, 0.58f),
        };
        return (u, v) =>
        {
            // The front coin is the first of the list: draw from it backwards, the first hit wins.
            int n = Math.Min(count, spots.Length);
            // Spot indices from front to back. Two coins use the side spots 1 and 2, three add
            // spot 3 in front, and four slip the large spot 0 in behind it. Counts above four are
            // drawn as four.
            var order = n == 1 ? new[] { 0 } : n == 2 ? new[] { 1, 2 } : n == 3 ? new[] { 3, 1, 2 } : new[] { 3, 0, 1, 2 };
            foreach (int k in order)
            {
                var (x, y, s) = spots[k];
                if (n == 1) s = 0.92f;
                // Maps the point into the coin's own texture space. For spot 1 the point (-0.1,
                // 0.07) gives (0.5, 0.5), the coin's centre; dividing by s shrinks the coin, and
                // points beyond its square sample as clear.
                var c = Sample(tex, (u - x * 0.5f) / s + 0.5f, (v - y * 0.5f) / s + 0.5f);
                // The texel's alpha becomes the coverage while the colour is made opaque, so the
                // edge's softness is not applied twice.
                if (c.A > 0.02f) return (c with { A = 1f }, c.A);
            }
            return (Color.White, 0f);
        };
    }

    // A crate with the drone mark on it; a taller stack of crates for the box of ten.
    private static Func<float, float, (Color, float)> Crate(int crates)
    {
        var wood = new Color(0.08f, 0.2f, 0.28f);
        var edge = UiKit.Accent;
        var mark = LobbyIcons.Sprite(LobbyIcons.Kind.Drone).Texture;
        return (u, v) =>
        {
            // Switches to coordinates with y upwards, doubled so that a half-width can be read
            // directly as size.
            float x = u * 2f, y = -v * 2f;
            for (int i = 0; i < crates; i++)
            {
                // size is half a crate's side. In the stack, crates 0 and 1 stand left and right
                // at ±0.44 and crate 2 sits on top at 0.4. They overlap slightly (0 reaches 0.02,
                // 1 starts at -0.02), and the lower index wins.
                float size = crates == 1 ? 0.78f : 0.46f;
                float cx = crates == 1 ? 0f : i == 2 ? 0f : (i == 0 ? -0.44f : 0.44f);
                float cy = crates == 1 ? 0f : i == 2 ? 0.4f : -0.44f;
                float dx = MathF.Abs(x - cx), dy = MathF.Abs(y - cy);
                if (dx > size || dy > size) continue;
                if (dx > size - 0.1f || dy > size - 0.1f) return (edge, 1f);
                // A crate's half-width maps to 0.5 ± 0.31, so the middle 62 percent of the mark
                // spans the crate. The minus sign turns y back downwards for Sample.
                var m = Sample(mark, (x - cx) / size * 0.62f * 0.5f + 0.5f, -(y - cy) / size * 0.62f * 0.5f + 0.5f);
                if (m.A > 0.3f) return (Color.Lerp(wood, edge, 0.85f), 1f);
                return (wood, 1f);
            }
            return (Color.White, 0f);
        };
    }

    // The drone mark over a play triangle: a drone for watching a video.
    private static (Color, float) DroneOnPlay(float u, float v)
    {
        float x = u * 2f, y = -v * 2f;
        var mark = LobbyIcons.Sprite(LobbyIcons.Kind.Drone).Texture;
        // The factor 1.1 shrinks the mark to about 91 percent of the picture. It is tested before
        // the badge and therefore covers it where they meet.
        var m = Sample(mark, x * 0.5f * 1.1f + 0.5f, -y * 0.5f * 1.1f + 0.5f);
        if (m.A > 0.1f) return (UiKit.Accent, m.A);
        // A play badge at the bottom right.
        float px = x - 0.55f, py = y + 0.55f;
        // A disc of radius 0.4 around (0.55, -0.55), since 0.4 squared is 0.16.
        if (px * px + py * py <= 0.16f)
        {
            // A triangle pointing right: its half-height is 0.32 × 0.6 = 0.192 at the left side
            // and falls to zero at px = 0.2.
            bool tri = px > -0.12f && px < 0.2f && MathF.Abs(py) < (0.2f - px) * 0.6f;
            return (tri ? UiKit.AccentDark : Gold, 1f);
        }
        return (Color.White, 0f);
    }

    // Nearest texel of a texture at (u, v) in [0, 1], y down; outside is clear.
    private static Color Sample(Texture2D tex, float u, float v)
    {
        // Rejecting 1 itself keeps the indices in the texture: with a width of 128, u = 0.999
        // gives column 127, while u = 1 would give 128.
        if (u < 0f || v < 0f || u >= 1f || v >= 1f) return new Color(0f, 0f, 0f, 0f);
        int x = (int)(u * tex.Width), y = (int)(v * tex.Height);
        // Pixels are stored row by row, four bytes each in the order red, green, blue, alpha.
        int i = (y * tex.Width + x) * 4;
        var p = tex.Pixels;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

}
