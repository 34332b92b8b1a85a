/*
 * Paints the key-binding page from scratch on each call and keeps nothing between calls. Positions
 * are written in canvas units, and the local helpers turn them into window pixels with the view's
 * scale and offset. The background goes down first, then the headings, one row per action with its
 * two key slots, and the two buttons. The page's Row, Slot and Capturing decide what is
 * highlighted or prompts for a key.
 */
using System.Drawing;
using System.Numerics;
using Starsign.Input;
using Color = Starsign.Engine.Graphics.Color;
using static Starsign.Desktop.PagePalette;

namespace Starsign.Desktop;

/// <summary>Draws the page of controls over the canvas, in the page's own canvas-pixel layout.</summary>
public static class ControlsPageView
{
    private static readonly Color Back = Color.FromBytes(12, 8, 34);
    private static readonly Color Hint = Color.FromBytes(190, 190, 230);
    private static readonly Color Slot = Color.FromBytes(70, 40, 140);
    private static readonly Color Picked = Color.FromBytes(120, 70, 200);

    public static void Draw(IPageCanvas canvas, ViewMapping view, ControlsPage page, KeyBindings keys)
    {
        float s = view.Scale;
        // Text starts on a whole window pixel, while Box keeps its fractions: at scale 1.5 and
        // offset 20, x = 15 gives 42.5, rounded to the even 42.
        Vector2 At(float x, float y) => new(MathF.Round(view.OffsetX + x * s), MathF.Round(view.OffsetY + y * s));
        RectangleF Box(float x, float y, float w, float h) => new(view.OffsetX + x * s, view.OffsetY + y * s, w * s, h * s);
        void Write(string text, float x, float y, float size, Color colour, bool centred = false)
        {
            float px = size * s;
            // The width comes back in window pixels, so it is divided by the scale before x moves:
            // 90 pixels at scale 2 are 45 units, and x goes from 135 to 112.5.
            if (centred) x -= canvas.TextWidth(text, px, px / 10) / s / 2;
            canvas.Text(text, At(x, y), px, px / 10, colour);
        }

        canvas.Open("page", "CONTROLS");
        canvas.Fill(Box(0, 0, ViewMapping.CanvasWidth, ViewMapping.CanvasHeight), Back);
        canvas.Outline(Box(6, 6, ViewMapping.CanvasWidth - 12, ViewMapping.CanvasHeight - 12), MathF.Max(1, s), Gold);
        Write("CONTROLS", 135, 18, 20, Gold, centred: true);
        for (int i = 0; i < ControlsPage.FixedLines.Length; i++) Write(ControlsPage.FixedLines[i], 14, 50 + i * 13, 8, Hint);
        Write("KEYBOARD", 14, 138, 10, Gold);
        Write("1ST", ControlsPage.Slots[0].x + 22, 142, 8, Hint);
        Write("2ND", ControlsPage.Slots[1].x + 22, 142, 8, Hint);

        // ResetRow doubles as the number of action rows, so KeyBindings.Actions needs at least
        // that many entries.
        for (int r = 0; r < ControlsPage.ResetRow; r++)
        {
            var action = KeyBindings.Actions[r];
            float y = ControlsPage.RowTop + r * ControlsPage.RowHeight;
            Write(ControlsPage.Title(action), 14, y - 4, 8, r == page.Row ? Gold : Ink);
            for (int slot = 0; slot < 2; slot++)
            {
                var (x, w) = ControlsPage.Slots[slot];
                bool picked = r == page.Row && slot == page.Slot;
                var box = Box(x, y + ControlsPage.SlotY, w, ControlsPage.SlotHeight);
                canvas.Fill(box, picked ? Picked : Slot);
                if (picked) canvas.Outline(box, MathF.Max(1, s), Gold);
                // Only the chosen slot prompts during a capture; the rest go on showing their
                // keys.
                string name = picked && page.Capturing ? "PRESS A KEY" : ControlsPage.KeyName(keys[action, slot]);
                Write(name, x + w / 2, y - 4, 8, Ink, centred: true);
            }
        }
        Button("RESET TO DEFAULTS", ControlsPage.ResetY, page.Row == ControlsPage.ResetRow);
        Button("BACK", ControlsPage.BackY, page.Row == ControlsPage.BackRow);
        Write(page.FootLine, 135, 440, 8,
            page.Capturing ? Gold : Hint, centred: true);
        canvas.Close();

        // Opens and closes its own entry inside the page's, so it has to be called before the page
        // is closed.
        void Button(string text, float y, bool picked)
        {
            var box = Box(ControlsPage.Wide.x, y + ControlsPage.SlotY, ControlsPage.Wide.w, ControlsPage.SlotHeight + 4);
            canvas.Open("button", text);
            canvas.Fill(box, picked ? Picked : Slot);
            if (picked) canvas.Outline(box, MathF.Max(1, s), Gold);
            Write(text, 135, y - 3, 10, Ink, centred: true);
            canvas.Close();
        }
    }
}
