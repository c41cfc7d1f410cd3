/*
 * Builds three centred cards on one canvas: how to steer, a missile warning and a list of pickups.
 * Card makes each backing and Line the centred text on it, while the pickup rows are laid out in a
 * loop. The cards go to two components on the canvas: FirstRunLesson gets them by fixed index with
 * the knob of the steering hint, and LessonCardLayout gets their rectangles. This builder leaves
 * all three cards active and on the same spot, so showing them in turn is not done here.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>The first-run lesson's cards over the HUD: steering, missiles, and what the pickups do.</summary>
internal static class LessonBuilder
{
    public const string SteerTitle = "Drag anywhere to steer";
    public const string SteerLine = "or use the arrow keys";
    public const string MissileLine = "Missiles overshoot sharp turns";

    /// <summary>What each pickup does, in the order the card lists them.</summary>
    public static readonly string[] ItemLines =
    {
        "Coins buy upgrades",
        "Mines destroy you",
        "Shield: no hit hurts",
        "Boost: fast, no harm",
        "Magnet: pulls coins",
        "Doubler: coins x2",
    };

    /// <summary>Backing behind every card's text: dark enough for white text over any sky.</summary>
    public static readonly Color Backing = Color.FromHex(0x10223D).WithAlpha(0.86f);

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private const float CardWidth = 810f;
    private const float LineHeight = 72f;
    private const float LineFont = UiFactory.MinFontSize;

    public static FirstRunLesson Build(World world)
    {
        var icons = IconLibrary.Shared;
        // Order 5 puts the cards over the HUD at 0 and under the pause screen at 30. The canvas
        // takes no input, so a press on a card can still reach the steering area below.
        var canvas = UiFactory.Canvas(world, "Lesson", sortOrder: 5, receivesInput: false);
        var lesson = new FirstRunLesson();
        var layout = new LessonCardLayout();

        var steer = Card(world, canvas, "Steer Card", new Vector2(CardWidth, 420f));
        Line(world, steer, "Title", SteerTitle, 58f, new Vector2(0f, 140f), bold: true);
        Line(world, steer, "Keys", SteerLine, LineFont, new Vector2(0f, 60f));
        var ring = UiFactory.Image(world, "Hint Ring", steer.GameObject, icons.JoystickBackground, Color.White.WithAlpha(0.8f),
            Middle, Middle, new Vector2(200f, 200f), new Vector2(0f, -90f));
        ring.RaycastTarget = false;
        // A child of the ring, so its position is measured from the ring's centre and zero is the
        // stick at rest.
        var knob = UiFactory.Image(world, "Hint Knob", ring.GameObject, icons.JoystickKnob, Color.White, Middle, Middle,
            new Vector2(90f, 90f), Vector2.Zero);
        knob.RaycastTarget = false;
        lesson.hintKnob = knob.RectTransform;
        lesson.cards[0] = steer.GameObject;

        var missile = Card(world, canvas, "Missile Card", new Vector2(CardWidth, 230f));
        var warning = Line(world, missile, "Line", MissileLine, 60f, Vector2.Zero, bold: true);
        warning.WordWrap = true;
        // Line makes a box one line high, 84 units for this font size; the wrapped warning needs
        // the taller one.
        warning.RectTransform.SizeDelta = new Vector2(CardWidth - 80f, 180f);
        lesson.cards[1] = missile.GameObject;

        // One 72-unit row per item plus 15 units of margin at top and bottom: six items give 462.
        float height = LineHeight * ItemLines.Length + 30f;
        var items = Card(world, canvas, "Items Card", new Vector2(CardWidth, height));
        // Must match ItemLines in order and length; a shorter array would throw in the loop. The
        // null stands for the mine, which has no sprite and is drawn as a red disc below.
        var sprites = new Sprite?[] { icons.Coin, null, icons.Shield, icons.Boost, icons.Magnet, icons.CoinDoubler };
        for (int i = 0; i < ItemLines.Length; i++)
        {
            // The centre of row i, measured up from the card's centre. At a height of 462 the
            // first row is at 180 and the last at -180.
            float y = height * 0.5f - 15f - LineHeight * (i + 0.5f);
            var iconPos = new Vector2(-CardWidth * 0.5f + 70f, y);
            if (sprites[i] is { } sprite)
            {
                UiFactory.Image(world, "Icon", items.GameObject, sprite, Color.White, Middle, Middle, new Vector2(64f, 64f), iconPos)
                    .RaycastTarget = false;
            }
            else
            {
                var mine = UiFactory.Image(world, "Mine", items.GameObject, null, Color.FromHex(0xE63946), Middle, Middle,
                    new Vector2(56f, 56f), iconPos);
                // Half of the 56-unit side, which turns the square into a circle.
                mine.CornerRadius = 28f;
                mine.RaycastTarget = false;
            }
            // The box is 640 wide and centred at 55, so it runs from -265 to 375: clear of the
            // icon, which ends at -303, and 30 short of the card's edge.
            var text = UiFactory.Text(world, "Line", items.GameObject, ItemLines[i], LineFont, UiFactory.Ink, TextAlignment.Left,
                Middle, Middle, new Vector2(CardWidth - 170f, LineHeight - 8f), new Vector2(55f, y));
            text.Outline = false;
        }
        lesson.cards[2] = items.GameObject;

        layout.cards.AddRange(new[] { steer, missile, items });
        canvas.AttachComponent(layout);
        canvas.AttachComponent(lesson);
        return lesson;
    }

    private static RectTransform Card(World world, GameObject canvas, string name, Vector2 size)
    {
        var panel = UiFactory.Image(world, name, canvas, null, Backing, Middle, Middle, size, Vector2.Zero);
        panel.CornerRadius = 36f;
        panel.RaycastTarget = false;
        return panel.RectTransform;
    }

    private static Text Line(World world, RectTransform card, string name, string content, float size, Vector2 position, bool bold = false)
    {
        var text = UiFactory.Text(world, name, card.GameObject, content, size, UiFactory.Ink, TextAlignment.Center, Middle, Middle,
            new Vector2(CardWidth - 60f, size * 1.4f), position);
        text.Bold = bold;
        // The card's backing already sets the text off the sky.
        text.Outline = false;
        return text;
    }
}
