/*
 * Turns a pop-up document into a tree of UI nodes: Build first adds up the room its elements need,
 * gives what is left to the art, then places each element from the top down or, for buttons, from
 * the foot up. Every placed node goes through Controls.Frame and then
 * PlainLiveOpsPopupBuilder.Attach, which is handed the same controls object to furnish it. Frame
 * has to come first, because offer parts are later moved into the "Rows" node it creates. Height
 * and Gap are the shared measure: Build, groups and nested children all use them, so a change
 * there moves every layout together. The small components at the end carry what must outlive the
 * build: the video mark's check, a group's running bottom edge and the strike-through's width.
 */
using System.Numerics;
using Harborlin.LiveOps;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Creatives' pop-ups in the game's look: the art on top (as tall as the elements leave room for), the texts, the
/// countdown, offer and piggy-bank cards with their parts, groups of elements, and at the foot the link and plain
/// buttons; the close button sits in the corner.
/// </summary>
public sealed class TilesLiveOpsPopupBuilder : ILiveOpsPopupBuilder
{
    /// <summary>
    /// The cap on the art's height however much room is free; the free room and the picture's own
    /// proportions can lower it further.
    /// </summary>
    public const float MaxArtHeight = 420f;

    /// <summary>Art that would come out shorter than this is left out.</summary>
    public const float MinArtHeight = 160f;

    /// <summary>
    /// Counts twice in a pop-up without buttons: once above the content and once as the foot that
    /// FootHeight returns.
    /// </summary>
    public const float TopMargin = 40f;

    /// <summary>
    /// One instance serves every Build; the class declares constants only, so whatever belongs to a
    /// single pop-up has to live on its nodes or components.
    /// </summary>
    private static readonly TilesElementControls Controls = new();

    /// <summary>
    /// An explicit style wins over the name: an element named "title" with another style is laid
    /// out as body text, and the name decides only when the style is null.
    /// </summary>
    private static bool IsTitle(LiveOpsTemplateElement element) => element.Style == "title" || (element.Style is null && element.InternalName == "title");

    /// <summary>
    /// Asked only about the document's top-level elements. A button inside a group is not stacked
    /// at the foot but takes 140 units plus a gap of 30 in that group's flow.
    /// </summary>
    private static bool IsFootButton(LiveOpsTemplateElement element) => element.Type is "app_link_button" or "button";

    /// <summary>The foot of the pop-up the buttons stacked there take (their 60-unit margin included).</summary>
    public static float FootHeight(int buttons) => buttons > 0 ? 60f + 170f * buttons : TopMargin;

    /// <summary>
    /// Runs in two passes over the elements, first to measure and then to place, since the art's
    /// size depends on what all the elements below it need. A null art, or one left too little
    /// room, gives a pop-up without a picture. The returned root already holds every element's
    /// node.
    /// </summary>
    public GameObject Build(LiveOpsPopupDocument document, Texture? art, Transform? parent)
    {
        var root = Ui.Node(document.Name, parent!);
        root.Stretch();
        root.GameObject.AddComponent<LiveOpsPopupComponent>().Type = document.Type;
        // The layout is computed from this size and not from the parent's, so the measures hold
        // before any layout pass has run.
        var size = LiveOpsCreativeScreen.PanelSize;
        // Buttons are counted apart from the flow because they grow upwards from the bottom: two
        // take 60 + 2 * 170 = 400 units.
        var buttons = document.Elements.Count(IsFootButton);
        // Close buttons are left out as well, as they sit in the corner and push nothing down. The
        // sum includes the gap after the last element, which keeps it off the foot.
        var flow = document.Elements.Where(e => !IsFootButton(e) && e.Type != LiveOpsTemplateElement.CloseKind).Sum(e => Height(e) + Gap(e));
        // Placed by their top edges (the anchor is the pivot); buttons by their bottom edges.
        var y = -TopMargin;
        // Stays false both when there is no art and when the art came out too short, so either
        // case gets the spacing further down.
        var placedArt = false;
        if (art is not null)
        {
            // Narrow enough to keep clear of the close button in the corner, short enough to leave the elements room.
            var artWidth = size.X - 300f;
            // What remains after the top margin, the foot, the flow and the 24 units under the
            // art. It goes negative when the elements already overfill the panel; the
            // minimum-height test then drops the art.
            var room = size.Y - TopMargin - FootHeight(buttons) - flow - 24f;
            // The smallest of the cap, the room and the height that suits the art's width. Were
            // the panel 1000 by 1600 with one button and a flow of 400, the room would be 1600 -
            // 40 - 230 - 400 - 24 = 906; a 1400 by 700 picture at width 700 would be 350 high, so
            // 350 wins. The inner Max avoids dividing by a zero width.
            var artHeight = MathF.Min(MathF.Min(MaxArtHeight, room), artWidth * art.Height / MathF.Max(1f, art.Width));
            if (artHeight >= MinArtHeight)
            {
                var image = Ui.Image("Art", root, Color.White, Sprite.Create(art));
                image.RaycastTarget = false;
                // When the cap or the room cut the height, the rectangle is wider than the
                // picture's proportions; this keeps the picture from being stretched across it.
                image.PreserveAspect = true;
                image.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(artWidth, artHeight));
                y -= artHeight + 24;
                placedArt = true;
            }
        }
        // Without art the content moves down by the spare height, less 40 units, but by no more
        // than 100. A spare of 60 after that deduction moves it 60, one of 300 moves it 100, and a
        // negative one leaves it at the top margin.
        if (!placedArt) y -= MathF.Min(100f, MathF.Max(0f, size.Y - TopMargin - FootHeight(buttons) - flow - 40f));
        // Counts the foot buttons placed so far; the first in the document gets the lowest place.
        var stacked = 0;
        foreach (var element in document.Elements)
        {
            var node = Ui.Node(element.InternalName, root);
            if (element.Type == LiveOpsTemplateElement.CloseKind)
            {
                // Takes nothing from y or stacked, so its position in the document does not shift
                // the other elements.
                node.Place(new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(120, 120));
            }
            else if (IsFootButton(element))
            {
                // Bottom edges lie at 60, 230, 400 and so on: 140 of button and 30 of space. This
                // step of 170 must match FootHeight, or the buttons would run into the flow.
                node.Place(new Vector2(0.5f, 0f), new Vector2(0, 60 + 170 * stacked), new Vector2(560, 140));
                stacked++;
            }
            else
            {
                node.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(Width(element, size.X - 100), Height(element)));
                // Has to subtract exactly what the flow sum added for this element; otherwise the
                // room worked out for the art no longer fits.
                y -= Height(element) + Gap(element);
            }
            // Creates the card and the rows node before Attach, since PlaceOfferPart looks the
            // rows up by name under this node.
            Controls.Frame(node, element);
            PlainLiveOpsPopupBuilder.Attach(node, element, Controls);
        }
        return root.GameObject;
    }

    /// <summary>
    /// Top-level elements only; Child repeats the timer's 380 for groups, so the two need changing
    /// together.
    /// </summary>
    private static float Width(LiveOpsTemplateElement element, float full) => element.Type == "timer" ? 380f : full;

    /// <summary>The height an element takes in the flow (a group: its elements one under another).</summary>
    public static float Height(LiveOpsTemplateElement element) => element.Type switch
    {
        "text" => IsTitle(element) ? 110f : 180f,
        "timer" => 90f,
        "offer_container" => OfferRows.Of(element).Height,
        "piggy_offer_container" => 150f,
        "piggy_bank_container" => PiggyBankRows.Of(element).Height,
        "container" => element.Elements.Sum(e => Height(e) + Gap(e)) - (element.Elements.Count > 0 ? Gap(element.Elements[^1]) : 0f),
        "app_link_button" or "button" => 140f,
        _ => 100f,
    };

    /// <summary>
    /// The space below an element, by kind. A group leaves out the gap after its last element,
    /// because the group's own gap of 10 follows it: a title and a timer make 110 + 12 + 90 = 212.
    /// </summary>
    private static float Gap(LiveOpsTemplateElement element) => element.Type switch
    {
        "text" => 12f,
        "timer" => 20f,
        "offer_container" or "piggy_offer_container" or "piggy_bank_container" => 24f,
        "app_link_button" or "button" => 30f,
        _ => 10f,
    };

    /// <summary>The rows of an offer card, from the top: rewards, the rewards without the sale, the prices, the buy button.</summary>
    private readonly record struct OfferRows(float Rewards, float PreviousRewards, float PreviousPrice, float Price, float Button)
    {
        /// <summary>
        /// PlaceOfferPart sizes the parts with these same numbers, so a row's reserved height and
        /// its part's height stay equal.
        /// </summary>
        public const float RewardRow = 170f, PreviousRewardRow = 60f, PreviousPriceRow = 56f, PriceRow = 84f, ButtonRow = 170f, Padding = 30f;

        /// <summary>
        /// The padding counts once, for the top; the space under the button is already within
        /// ButtonRow. A card with a reward and a price is 30 + 170 + 84 + 170 = 454 high.
        /// </summary>
        public float Height => Padding + Rewards + PreviousRewards + PreviousPrice + Price + Button;

        /// <summary>
        /// Depends on the parts the template has, not on what is shown later: a part that hides
        /// itself afterwards does not shrink the card. The button's row is reserved even when no
        /// other part exists.
        /// </summary>
        public static OfferRows Of(LiveOpsTemplateElement e) => new(
            e.HasPart(LiveOpsTemplateParts.Reward) ? RewardRow : 0f,
            e.HasPart(LiveOpsTemplateParts.PreviousReward) ? PreviousRewardRow : 0f,
            e.HasPart(LiveOpsTemplateParts.PreviousPrice) ? PreviousPriceRow : 0f,
            e.HasPart(LiveOpsTemplateParts.Price) ? PriceRow : 0f,
            ButtonRow);
    }

    /// <summary>The rows of a piggy-bank card: the slider, the amounts beside each other, the break amount.</summary>
    private readonly record struct PiggyBankRows(float Slider, float Amounts, float MinBreak)
    {
        /// <summary>
        /// PlacePiggyBankPart starts from the same padding and rows, so these values set both the
        /// card's height and the parts' places.
        /// </summary>
        public const float SliderRow = 80f, AmountsRow = 64f, MinBreakRow = 64f, Padding = 24f;

        /// <summary>
        /// Padding counts at top and bottom here. With all three rows the card is 48 + 80 + 64 + 64
        /// = 256 high.
        /// </summary>
        public float Height => 2 * Padding + Slider + Amounts + MinBreak;

        /// <summary>
        /// The two amounts share one row, so either of them alone reserves it; a missing row is
        /// zero and lets those below move up.
        /// </summary>
        public static PiggyBankRows Of(LiveOpsTemplateElement e) => new(
            e.HasPart(LiveOpsTemplateParts.Slider) ? SliderRow : 0f,
            e.HasPart(LiveOpsTemplateParts.AccumulatedAmount) || e.HasPart(LiveOpsTemplateParts.MaxAmount) ? AmountsRow : 0f,
            e.HasPart(LiveOpsTemplateParts.MinBreakAmount) ? MinBreakRow : 0f);
    }

    /// <summary>The game's controls for creatives: its type scale, buttons, cards and icons.</summary>
    private sealed class TilesElementControls : LiveOpsElementControls
    {
        /// <summary>
        /// Items keep this width whatever their number: three take 3 * 210 + 2 * 24 = 678 of the
        /// offer row's 760 units.
        /// </summary>
        private const float RewardItemWidth = 210f, RewardItemGap = 24f;

        /// <summary>
        /// The card under an offer or piggy-bank element; an offer's card stacks its rows of parts (in the template's
        /// order) in the middle of the room above its buy button, closing up the rows of parts that hide themselves.
        /// </summary>
        public void Frame(RectTransform node, LiveOpsTemplateElement element)
        {
            // Other kinds get no card, so callers can pass every element through here without
            // checking its type.
            if (element.Type is not ("offer_container" or "piggy_offer_container" or "piggy_bank_container")) return;
            var card = Ui.Image("Card", node, UiPalette.SurfaceSunken, UiShapes.Face(UiShapes.RadiusLarge));
            card.Type = ImageType.Sliced;
            card.RaycastTarget = false;
            card.Rect().Stretch();
            if (element.Type != "offer_container") return;
            var rows = Ui.Node(OfferRowsName, node);
            // Leaves 170 units free for the buy button and 30 at the top, the same amounts
            // OfferRows.Height sets aside.
            rows.Stretch(0, OfferRows.ButtonRow, 0, OfferRows.Padding);
            var group = rows.GameObject.AddComponent<VerticalLayoutGroup>();
            group.ChildAlignment = TextAnchor.MiddleCenter;
            // With size control and expansion off, the group only positions the rows; their sizes
            // are the ones PlaceOfferPart sets.
            group.ChildControlWidth = false;
            group.ChildControlHeight = false;
            group.ChildForceExpandWidth = false;
            group.ChildForceExpandHeight = false;
        }

        /// <summary>
        /// Shared by Frame, which creates the node, and PlaceOfferPart, which finds it by this
        /// name.
        /// </summary>
        private const string OfferRowsName = "Rows";

        /// <summary>
        /// Returns an empty label for the caller to fill. A timer's stays on one line over a pill;
        /// other text wraps. Both shrink from their style's size down to the caption size to fit.
        /// </summary>
        public override Label Label(RectTransform node, LiveOpsTemplateElement element)
        {
            if (element.Type == "timer")
            {
                var pill = Ui.Image("Pill", node, UiPalette.SurfaceSunken, UiShapes.Face(UiShapes.RadiusMedium));
                pill.Type = ImageType.Sliced;
                pill.RaycastTarget = false;
                pill.Rect().Stretch();
                var time = UiKit.Text(node, "Text", string.Empty, UiType.Number.WithColor(UiPalette.AccentDark));
                time.Rect().Stretch(20, 0, 20, 0);
                time.WordWrapping = false;
                Fit(time, UiType.Caption.Size, UiType.Number.Size);
                return time;
            }
            var title = IsTitle(element);
            var style = title ? UiType.Heading : UiType.Body;
            var label = UiKit.Text(node, "Text", string.Empty, style);
            label.Rect().Stretch();
            label.WordWrapping = true;
            Fit(label, UiType.Caption.Size, style.Size);
            return label;
        }

        public override Button Button(RectTransform node, LiveOpsTemplateElement element)
        {
            if (element.Type == LiveOpsTemplateElement.CloseKind)
            {
                var close = UiKit.CloseButton(node);
                close.Rect().Stretch();
                return close;
            }
            // The captions the buttons start with, by element type.
            var text = element.Type switch { "app_link_button" => "Open", "offer_container" => "Get", _ => "OK" };
            var button = UiKit.Button(node, "Button", text, element.Type == "app_link_button" ? UiButtonKind.Positive : UiButtonKind.Primary);
            if (element.Type != "offer_container")
            {
                button.Rect().Stretch();
                return button;
            }
            // The button fills 30 to 160 of the 170 units reserved at the card's foot, which
            // leaves 10 below the rows.
            button.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(520, 130));
            // An offer bought with a video says so on its button.
            var face = (Image)button.TargetGraphic!;
            // Made for every offer but hidden, because whether the offer follows a rewarded video
            // is not known yet; VideoOfferMark decides on its first update.
            var mark = UiIcons.Create(face.Transform, UiIcon.Video, UiPalette.TextOnStrong, 64f);
            mark.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-100, 0), new Vector2(64, 64));
            mark.GameObject.SetActive(false);
            button.GameObject.AddComponent<VideoOfferMark>().Mark = mark.GameObject;
            return button;
        }

        /// <summary>
        /// Creates the part's node and places it by the kind of element that owns it. For any other
        /// kind the node is returned unplaced.
        /// </summary>
        public override RectTransform Part(RectTransform node, LiveOpsTemplateElement element, string part)
        {
            var rect = Ui.Node(part, node);
            switch (element.Type)
            {
                case "offer_container":
                    PlaceOfferPart(rect, element, part);
                    break;
                case "piggy_offer_container":
                    // The reward on the left half, the price on the right.
                    var at = new Vector2(part == LiveOpsTemplateParts.CurrentReward ? 0.25f : 0.75f, 0.5f);
                    // At 110 units high and centred, the part leaves 20 above and below in the
                    // 150-unit card.
                    rect.Set(at, at, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 110));
                    if (part == LiveOpsTemplateParts.CurrentReward) Icon(rect, UiIcon.Gift, UiPalette.RewardGoldDark, new Vector2(-110, 0), 84f);
                    else Plate(rect, UiPalette.SurfaceRaised);
                    break;
                case "piggy_bank_container":
                    PlacePiggyBankPart(rect, element, part);
                    break;
            }
            return rect;
        }

        /// <summary>
        /// The badge stays a child of the card and takes no row. Any other part is moved into the
        /// rows node, so the order in which parts are requested is their order from top to bottom.
        /// </summary>
        private static void PlaceOfferPart(RectTransform rect, LiveOpsTemplateElement element, string part)
        {
            if (part == LiveOpsTemplateParts.Badge)
            {
                // A gold sticker over the card's top right corner.
                rect.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-50, -30), new Vector2(170, 170));
                rect.LocalEulerAngles = new Vector3(0, 0, -12);
                var lip = Ui.Image("Lip", rect, UiPalette.RewardGoldDark, UiShapes.Circle(85));
                lip.RaycastTarget = false;
                lip.Rect().Stretch(0, -8, 0, 0);
                var face = Ui.Image("Face", rect, UiPalette.RewardGold, UiShapes.Circle(85));
                face.RaycastTarget = false;
                face.Rect().Stretch();
                return;
            }
            var size = part switch
            {
                LiveOpsTemplateParts.Reward => new Vector2(760, OfferRows.RewardRow),
                LiveOpsTemplateParts.PreviousReward => new Vector2(760, OfferRows.PreviousRewardRow),
                LiveOpsTemplateParts.PreviousPrice => new Vector2(520, OfferRows.PreviousPriceRow),
                _ => new Vector2(620, OfferRows.PriceRow),
            };
            // At this point the parent is still the element's node, where Frame put the rows.
            rect.SetParent(rect.Parent!.Find(OfferRowsName), false);
            rect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            // A row that hides itself leaves the stack, which closes up.
            var row = rect.GameObject.AddComponent<LayoutElement>();
            // Repeats the size set above for the layout; keep the two equal.
            row.PreferredWidth = size.X;
            row.PreferredHeight = size.Y;
        }

        private static void PlacePiggyBankPart(RectTransform rect, LiveOpsTemplateElement element, string part)
        {
            // Recomputed from the template for each part, so the offsets agree with the height
            // reserved for the card.
            var rows = PiggyBankRows.Of(element);
            var top = PiggyBankRows.Padding;
            switch (part)
            {
                case LiveOpsTemplateParts.Slider:
                    // The 44-unit bar sits in the middle of its 80-unit row, with 18 above and 18
                    // below.
                    rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -top - 18), new Vector2(700, 44));
                    break;
                case LiveOpsTemplateParts.AccumulatedAmount:
                case LiveOpsTemplateParts.MaxAmount:
                    // Under the slider's two ends: how much is in, and how much it holds.
                    var left = part == LiveOpsTemplateParts.AccumulatedAmount;
                    rect.Place(new Vector2(left ? 0f : 1f, 1f), new Vector2(left ? 60 : -60, -top - rows.Slider), new Vector2(300, PiggyBankRows.AmountsRow));
                    break;
                case LiveOpsTemplateParts.MinBreakAmount:
                    // With the other two rows present the top edge is at 24 + 80 + 64 = 168, and
                    // the row ends at 232, leaving the bottom padding of 24.
                    rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -top - rows.Slider - rows.Amounts), new Vector2(360, PiggyBankRows.MinBreakRow));
                    Icon(rect, UiIcon.Lock, UiPalette.TextMuted, new Vector2(-130, 0), 46f);
                    break;
                default:
                    // The plain progress part has nothing to show.
                    rect.Place(new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
                    break;
            }
        }

        public override Label PartLabel(RectTransform part, LiveOpsTemplateElement element, string partName)
        {
            var style = partName switch
            {
                LiveOpsTemplateParts.Badge => UiType.Heading.WithColor(UiPalette.Text),
                LiveOpsTemplateParts.Price => UiType.Title.WithColor(UiPalette.AccentDark),
                LiveOpsTemplateParts.PreviousPrice => UiType.Body.WithColor(UiPalette.TextMuted),
                LiveOpsTemplateParts.CurrentReward => UiType.Number.WithColor(UiPalette.RewardGoldDark),
                LiveOpsTemplateParts.AccumulatedAmount => UiType.Number.WithColor(UiPalette.RewardGoldDark),
                LiveOpsTemplateParts.MinBreakAmount => UiType.Caption,
                _ => UiType.Number,
            };
            var label = UiKit.Text(part, "Text", string.Empty, style);
            label.WordWrapping = false;
            // The wider left inset makes room for the icon that Part put there: the lock covers 27
            // to 73 of its 360 units and the text starts at 90.
            label.Rect().Stretch(partName is LiveOpsTemplateParts.CurrentReward or LiveOpsTemplateParts.MinBreakAmount ? 90 : 12, 0, 12, 0);
            if (partName == LiveOpsTemplateParts.AccumulatedAmount) label.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
            if (partName == LiveOpsTemplateParts.MaxAmount) label.SetAlignment(HorizontalAlignment.Right, VerticalAlignment.Middle);
            if (partName == LiveOpsTemplateParts.MinBreakAmount) label.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
            Fit(label, UiType.Caption.Size, style.Size);
            if (partName == LiveOpsTemplateParts.PreviousPrice) StrikeLine.Under(label);
            return label;
        }

        /// <summary>
        /// Called once per item; the first call also gives the part its layout group, and later
        /// calls find it and only add their item.
        /// </summary>
        public override RectTransform RewardItem(RectTransform part, LiveOpsTemplateElement element, string partName, int index, int count)
        {
            if (part.GameObject.GetComponent<HorizontalLayoutGroup>() is null)
            {
                // The items side by side in the middle; one the product has no reward for hides, and the rest close up.
                var row = part.GameObject.AddComponent<HorizontalLayoutGroup>();
                row.ChildAlignment = TextAnchor.MiddleCenter;
                row.Spacing = RewardItemGap;
                row.ChildControlWidth = false;
                row.ChildControlHeight = false;
                row.ChildForceExpandWidth = false;
                row.ChildForceExpandHeight = false;
            }
            var current = partName == LiveOpsTemplateParts.Reward;
            // Current rewards stay 10 units under their row's height, so 160; earlier ones, which
            // get no plate or icon, use the full 60.
            var size = new Vector2(RewardItemWidth, current ? OfferRows.RewardRow - 10 : OfferRows.PreviousRewardRow);
            var item = Ui.Node("Item" + index, part);
            item.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            var cell = item.GameObject.AddComponent<LayoutElement>();
            cell.PreferredWidth = size.X;
            cell.PreferredHeight = size.Y;
            if (current)
            {
                Plate(item, UiPalette.SurfaceRaised);
                Icon(item, UiIcon.Gift, UiPalette.Accent, new Vector2(0, 28), 80f);
            }
            return item;
        }

        /// <summary>
        /// A current reward's quantity sits at the foot of its plate; an earlier one fills its item
        /// and is struck through.
        /// </summary>
        public override Label RewardItemLabel(RectTransform item, LiveOpsTemplateElement element, string partName)
        {
            var current = partName == LiveOpsTemplateParts.Reward;
            var style = current ? UiType.Number : UiType.Body.WithColor(UiPalette.TextMuted);
            var label = UiKit.Text(item, "Quantity", string.Empty, style);
            label.WordWrapping = false;
            if (current) label.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(RewardItemWidth - 20, 64));
            else label.Rect().Stretch(10, 0, 10, 0);
            Fit(label, UiType.Caption.Size, style.Size);
            if (!current) StrikeLine.Under(label);
            return label;
        }

        public override Slider Slider(RectTransform part, LiveOpsTemplateElement element)
        {
            var track = Ui.Image("Track", part, UiPalette.SecondaryDark, UiShapes.Flat(UiShapes.RadiusSmall));
            track.Type = ImageType.Sliced;
            track.RaycastTarget = false;
            track.Rect().Stretch();
            var area = Ui.Node("Fill Area", part);
            area.Stretch(6, 6, 6, 6);
            var fill = Ui.Image("Fill", area, UiPalette.RewardGold, UiShapes.Flat(UiShapes.RadiusSmall));
            fill.Type = ImageType.Sliced;
            fill.RaycastTarget = false;
            var slider = part.GameObject.AddComponent<Slider>();
            slider.FillRect = fill.Rect();
            // The bar only displays an amount; the player cannot drag it.
            slider.Interactable = false;
            // With no size or offset of its own, the fill covers just the span its anchors mark
            // out within the area.
            fill.Rect().SizeDelta = Vector2.Zero;
            fill.Rect().AnchoredPosition = Vector2.Zero;
            return slider;
        }

        /// <summary>
        /// Children must be requested from the top down, as each takes its place from those already
        /// there. After a title (110 + 12) the next starts at -122.
        /// </summary>
        public override RectTransform Child(RectTransform container, LiveOpsTemplateElement child, int index, int count)
        {
            // One under another: below the bottom of the group's element placed before this one.
            var y = 0f;
            // Bottoms are zero or negative, so the minimum is the lowest; children without the
            // marker, such as a card, are passed over. An empty group starts at 0.
            foreach (var sibling in container.Children)
                if (sibling.GameObject.GetComponent<LiveOpsTemplateChild>() is { } placed) y = MathF.Min(y, placed.Bottom);
            var node = Ui.Node(child.InternalName, container);
            var height = Height(child);
            // Zero stands for full width and selects the stretched placement below.
            var width = child.Type is "app_link_button" or "button" ? 560f : child.Type == "timer" ? 380f : 0f;
            if (width > 0) node.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(width, height));
            else node.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(0, height));
            // The gap is stored with the bottom, so the next child can start right at this value.
            node.GameObject.AddComponent<LiveOpsTemplateChild>().Bottom = y - height - Gap(child);
            // A nested offer needs its card and rows before its parts arrive, just as a top-level
            // one does.
            Frame(node, child);
            return node;
        }

        private static void Fit(Label label, float min, float max)
        {
            label.AutoSize = true;
            label.FontSizeMin = min;
            label.FontSizeMax = max;
        }

        private static void Plate(RectTransform parent, Color color)
        {
            var plate = Ui.Image("Plate", parent, color, UiShapes.Face(UiShapes.RadiusMedium));
            plate.Type = ImageType.Sliced;
            plate.RaycastTarget = false;
            plate.Rect().Stretch();
        }

        private static void Icon(RectTransform parent, UiIcon icon, Color color, Vector2 at, float size) =>
            UiIcons.Create(parent, icon, color, size).Rect().Place(new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
    }

    /// <summary>On an offer's buy button: shows the video mark once the button's part turned out to follow a rewarded video.</summary>
    public sealed class VideoOfferMark : Component
    {
        /// <summary>
        /// While this is null the component does nothing but switch itself off.
        /// </summary>
        public GameObject? Mark { get; set; }

        /// <summary>
        /// Looks once and then disables itself, so an offer component that changes after the first
        /// update no longer affects the mark.
        /// </summary>
        protected override void Update()
        {
            // The pop-up is filled before its first frame, so the first look is the last needed.
            if (Mark is not null && GameObject.GetComponent<ButtonOfferContainerComponent>() is { FollowsRewardedVideo: true }) Mark.SetActive(true);
            Enabled = false;
        }
    }

    /// <summary>Where the next element of a group goes: under the bottom of the one placed before it.</summary>
    public sealed class LiveOpsTemplateChild : Component
    {
        public float Bottom { get; set; }
    }

    /// <summary>A line through a label's text (an earlier price or amount), as wide as the text it crosses.</summary>
    public sealed class StrikeLine : Component
    {
        private Label? label;
        private RectTransform? line;

        /// <summary>
        /// Style and place the label first, as its width limits the line. The line then follows
        /// each text change until the component is destroyed.
        /// </summary>
        public static void Under(Label label)
        {
            var image = Ui.Image("Strike", label.Transform, UiPalette.Danger.WithAlpha(0.85f), UiShapes.Flat(2));
            image.RaycastTarget = false;
            var strike = label.GameObject.AddComponent<StrikeLine>();
            strike.label = label;
            strike.line = image.Rect();
            label.TextChanged += strike.Fit;
            strike.Fit(label);
        }

        private void Fit(Label changed)
        {
            if (line is null) return;
            // Empty text gives no line. Otherwise it reaches 8 units past the text on each side,
            // limited by the label: in a 496-unit label, text of 200 gets 216 and text of 600 gets
            // 512.
            var width = string.IsNullOrEmpty(changed.Text) ? 0f : MathF.Min(changed.PreferredWidth, changed.Rect().Rect.Width) + 16f;
            line.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 5));
        }

        protected override void OnDestroy()
        {
            // Ends the subscription made in Under, so the label no longer calls a destroyed
            // component.
            if (label is not null) label.TextChanged -= Fit;
            base.OnDestroy();
        }
    }
}
