/*
 * Checks the popup text in two ways. Whole catalogue records, taken from a freshly built run
 * scene, go through Describe and must give the full text with its line breaks. Single changes go
 * through Phrase, which gives null where there is nothing to say.
 */
using Starsign.Game.Boosters;
using Starsign.Game.Feedback;
using Starsign.Tests.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Feedback;

/// <summary>The popup at the ship says what the booster just did, read from its catalogue record.</summary>
public class BoosterWordsTests
{
    /// <summary>
    /// The key is the position in the objects array. Each call builds a new scene, so it reads a
    /// newly loaded catalogue.
    /// </summary>
    private static BoosterCollection.Object Record(int key) =>
        new RunFixture().World.Find(Names.DB)!.Require<BoosterCollection>().objects[key];

    [Theory]
    [InlineData(0, "+1 LIFE  BIGGER SHIP")]
    [InlineData(1, "SMALLER SHIP  QUICKER SHIP\nFASTER SHOTS  FIRE FASTER\nSHORTER RANGE")]
    [InlineData(2, "BIGGER METEORS\nMETEORS DRIFT RIGHT")]
    [InlineData(3, "BIGGER SHOTS  LONGER RANGE")]
    [InlineData(4, "+1 LIFE  BIGGER SHIP\nBIGGER SHOTS  FIRE SLOWER")]
    [InlineData(5, "+2 LIVES  BIGGER SHIP\nBIGGER SHOTS  FIRE SLOWER")]
    [InlineData(6, "QUICKER SHIP  SMALLER SHIP\nSLOWER SHOTS  FIRE FASTER")]
    [InlineData(7, "QUICKER SHIP  SMALLER SHIP\nSLOWER SHOTS  FIRE FASTER")]
    [InlineData(8, "WEAKER SHOTS  SMALLER SHOTS\nFASTER SHOTS  FIRE FASTER")]
    [InlineData(9, "WEAKER SHOTS  SMALLER SHOTS\nFASTER SHOTS  FIRE FASTER")]
    [InlineData(10, "STRONGER SHOTS  BIGGER SHIP\nBIGGER SHOTS  FIRE SLOWER")]
    [InlineData(11, "STRONGER SHOTS  BIGGER SHIP\nBIGGER SHOTS  FIRE SLOWER")]
    public void Each_of_the_twelve_boosters_says_what_its_record_changes(int key, string text)
    {
        var words = BoosterWords.Describe(Record(key));
        Assert.Equal(text, words);
        // The lower bound of 1 makes an empty line fail, as a doubled or trailing break would
        // leave.
        Assert.All(words.Split('\n'), line => Assert.InRange(line.Length, 1, BoosterWords.LineLength));
    }

    /// <summary>
    /// CADENCIA acts like the time between events: -0.3 on DISPARO means firing faster, and 0.2 on
    /// ENEMIGOS means fewer meteors. A VIDA change of 0.5 gets no words, while -1 gives "-1 LIFE".
    /// </summary>
    [Theory]
    [InlineData("NAVE", "VIDA", -1f, "-1 LIFE")]
    [InlineData("NAVE", "VIDA", 0.5f, null)]
    [InlineData("DISPARO", "CADENCIA", -0.3f, "FIRE FASTER")]
    [InlineData("ENEMIGOS", "CADENCIA", 0.2f, "FEWER METEORS")]
    [InlineData("ENEMIGOS", "VELOCIDAD", 0.05f, "METEORS DRIFT LEFT")]
    [InlineData("NAVE", "DANO", 1f, null)]
    public void A_change_gets_its_words_and_one_the_pickup_ignores_gets_none(string target, string type, float c, string? phrase) =>
        Assert.Equal(phrase, BoosterWords.Phrase(target, type, c));
}
