using Starsign.Engine.Graphics;
using Starsign.Engine.Resources;
namespace Starsign.Effects;

/// <summary>Where the effect layer draws: the game's canvas, in canvas pixels from its top left.</summary>
public interface IEffectCanvas
{
    void Rect(float x, float y, float width, float height, Color colour);

    /// <summary>A picture centred on (x, y), turned by rotation degrees.</summary>
    void Picture(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint);

    /// <summary>The picture's shape alone in the tint (a flash), placed as <see cref="Picture"/>.</summary>
    void Flash(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint) =>
        Picture(PictureShapes.White(sprite), x, y, width, height, rotation, tint);

    /// <summary>The outermost pixels of the picture's shape in the tint, placed as <see cref="Picture"/>.</summary>
    void Rim(Sprite sprite, float x, float y, float width, float height, float rotation, Color tint) =>
        Picture(PictureShapes.Rim(sprite), x, y, width, height, rotation, tint);

    /// <summary>A glow along the four edges of the canvas, fading inwards over depth pixels.</summary>
    void EdgeGlow(float depth, Color colour);

    /// <summary>What is drawn until <see cref="Close"/> is one element of the screen in words (a banner, the summary).</summary>
    void Open(string what, string text = "") { }

    void Close() { }
}

/// <summary>Plays the layer's sounds, each on its own, at a volume of 0..1, heard from x on the field (world units, 0 the middle).</summary>
public interface IFeedbackSpeaker
{
    void Play(SoundClip clip, float volume, float fieldX);
}
