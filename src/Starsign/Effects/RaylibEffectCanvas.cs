/*
 * Draws through Raylib into whatever target is active at the time of the call; coordinates go
 * through unchanged, so the caller decides whether they mean canvas or window pixels. Flash and
 * Rim go by way of Shaped, which wraps Picture in a shader or, where that shader is unusable,
 * gives Picture a white copy from PictureShapes. The two shaders load at first use, so the Raylib
 * window must be open by then.
 */
using System.Numerics;
using Raylib_cs;
using Starsign.Desktop;
using Starsign.Engine.Resources;
using Color = Starsign.Engine.Graphics.Color;
using RectangleF = System.Drawing.RectangleF;

namespace Starsign.Effects;

/// <summary>
/// The window's drawing for the effect layer (into the game's canvas) and for the pages over
/// the game (in window pixels): the one place these reach Raylib.
/// </summary>
public sealed class RaylibEffectCanvas(RaylibRenderer renderer) : IEffectCanvas, IPageCanvas
{
    public void Rect(float x, float y, float width, float height, Color colour) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), RaylibRenderer.ToRaylib(colour));

    /// <summary>
    /// The origin is half the size, so (x, y) is the centre and the picture turns about it: 20 by
    /// 10 at (100, 50) covers 90..110 by 45..55 when unturned. Raylib turns clockwise for a
    /// positive angle, so with the sign flipped a positive rotation here turns anticlockwise.
    /// </summary>
    public void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint) =>
        Raylib.DrawTexturePro(renderer.TextureOf(sprite), new Rectangle(0, 0, sprite.Width, sprite.Height), new Rectangle(x, y, width, height),
            new Vector2(width / 2, height / 2), -rotation, RaylibRenderer.ToRaylib(tint));

    // A flash and a rim are drawn from the picture itself, through a shader that keeps only its
    // shape: no white copy of any picture is made in play.
    private const string FlashCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 tint = fragColor * colDiffuse;
            finalColor = vec4(tint.rgb, texture(texture0, fragTexCoord).a * tint.a);
        }
        """;

    // Solid where the alpha reaches 128 of 255; a rim pixel is solid with a side that is not.
    private const string RimCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        ivec2 size;
        bool solid(ivec2 p)
        {
            if (p.x < 0 || p.y < 0 || p.x >= size.x || p.y >= size.y) return false;
            return texelFetch(texture0, p, 0).a * 255.0 >= 127.5;
        }
        void main()
        {
            size = textureSize(texture0, 0);
            ivec2 p = clamp(ivec2(floor(fragTexCoord * vec2(size))), ivec2(0), size - 1);
            bool rim = solid(p) && !(solid(p + ivec2(1, 0)) && solid(p - ivec2(1, 0)) && solid(p + ivec2(0, 1)) && solid(p - ivec2(0, 1)));
            vec4 tint = fragColor * colDiffuse;
            finalColor = rim ? tint : vec4(0.0);
        }
        """;

    /// <summary>
    /// Null until first needed. A failed load is kept too, since ??= only looks for null, so the
    /// build is not tried again at each draw.
    /// </summary>
    private Shader? flashShader, rimShader;

    public void Flash(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint) =>
        Shaped(flashShader ??= Raylib.LoadShaderFromMemory(null, FlashCode), PictureShapes.White, sprite, x, y, width, height, rotation, tint);

    public void Rim(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint) =>
        Shaped(rimShader ??= Raylib.LoadShaderFromMemory(null, RimCode), PictureShapes.Rim, sprite, x, y, width, height, rotation, tint);

    /// <summary>
    /// Takes the copy as a function, so the white picture is made only when the shader cannot be
    /// used. Raylib hands back its default shader when a build fails, hence the look at the id.
    /// </summary>
    private void Shaped(Shader shader, Func<Sprite, Sprite> copy, Sprite sprite, float x, float y, float width, float height, float rotation, Color tint)
    {
        // A driver that cannot build the shader gets the copies, as a canvas without one.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Picture(copy(sprite), x, y, width, height, rotation, tint);
            return;
        }
        // The mode covers this one picture; without the matching end, later drawing would go
        // through the shader too.
        Raylib.BeginShaderMode(shader);
        Picture(sprite, x, y, width, height, rotation, tint);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// The strips overlap in the corners, so the glow is stronger there. Depth is cut to whole
    /// pixels: 46.8 gives strips 46 deep.
    /// </summary>
    public void EdgeGlow(float depth, Color colour)
    {
        var edge = RaylibRenderer.ToRaylib(colour);
        // The same colour at alpha 0, so the fade changes only the opacity and does not darken
        // towards black.
        var clear = edge with { A = 0 };
        int w = ViewMapping.CanvasWidth, h = ViewMapping.CanvasHeight, d = (int)depth;
        Raylib.DrawRectangleGradientV(0, 0, w, d, edge, clear);
        Raylib.DrawRectangleGradientV(0, h - d, w, d, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, d, h, edge, clear);
        Raylib.DrawRectangleGradientH(w - d, 0, d, h, clear, edge);
    }

    public int WindowWidth => Raylib.GetScreenWidth();

    public int WindowHeight => Raylib.GetScreenHeight();

    public double Seconds => Raylib.GetTime();

    public void Fill(RectangleF box, Color colour) => Rect(box.X, box.Y, box.Width, box.Height, colour);

    public void Outline(RectangleF box, float thickness, Color colour) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(box.X, box.Y, box.Width, box.Height), thickness, RaylibRenderer.ToRaylib(colour));

    public void Dot(Vector2 centre, float radius, Color colour) => Raylib.DrawCircleV(centre, radius, RaylibRenderer.ToRaylib(colour));

    public void Line(Vector2 from, Vector2 to, float thickness, Color colour) => Raylib.DrawLineEx(from, to, thickness, RaylibRenderer.ToRaylib(colour));

    /// <summary>
    /// Measured in the font that Text draws with, so the width holds only for the same size and
    /// spacing.
    /// </summary>
    public float TextWidth(string text, float size, float spacing) => Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, spacing).X;

    public void Text(string text, Vector2 at, float size, float spacing, Color colour) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, at, size, spacing, RaylibRenderer.ToRaylib(colour));
}
