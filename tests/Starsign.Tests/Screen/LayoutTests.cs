/*
 * Runs each state of ScreenCatalogue through the real program and puts the resulting screen to
 * LayoutRules. ScreenCatalogue.Take brings the state up and leaves a dump,
 * ScreenDumpTests.ScreenOf reads its elements in drawing order, and Reached confirms the state
 * before the faults are counted. The class shares its collection with ScreenDumpTests, so xUnit
 * does not run the two side by side.
 */
using Starsign.Tests.Desktop;

namespace Starsign.Tests.Screen;

/// <summary>Every screen of the catalogue, taken in the window: nothing with words over other words, nothing from beneath a modal over it.</summary>
[Collection(WindowCollection.Name)]
public class LayoutTests
{
    /// <summary>
    /// One case for each name in the catalogue. A name added there also needs an arm in Reached, or
    /// its case fails as not reached.
    /// </summary>
    public static TheoryData<string> States => new(ScreenCatalogue.States);

    [WindowTheory]
    [MemberData(nameof(States))]
    public void Nothing_with_words_overlaps_and_nothing_from_beneath_a_modal_is_drawn_over_it(string state)
    {
        var dir = ProgramTests.TempDir();
        var taken = ScreenCatalogue.Take(state, dir);
        var screen = ScreenDumpTests.ScreenOf(taken.Dump);
        // Checked before the faults, because a run that stopped on some other screen could be free
        // of faults and pass for the wrong reason. The message lists what was on the screen
        // instead.
        Assert.True(Reached(state, screen), $"{state} was not reached:\n{string.Join("\n", screen.Select(e => $"{e.What} '{e.Text}' {e.Path}"))}");
        var faults = LayoutRules.Faults(screen);
        // Printing the fault lines with the state shows at once which elements collide.
        Assert.True(faults.Count == 0, $"{state}:\n" + string.Join("\n", faults));
    }

    /// <summary>What shows that the screen is the one meant.</summary>
    private static bool Reached(string state, List<ScreenDumpTests.Element> screen) => state switch
    {
        "start screen" => screen.Any(e => e.Text == "START"),
        "summary after a loss" or "summary after a quit" => screen.Any(e => e.What == "summary"),
        "pause menu" => screen.Any(e => e.Path?.StartsWith("PauseMenu/", StringComparison.Ordinal) == true && e.Text == "RESUME"),
        "advert" => screen.Any(e => e.What == "advert"),
        "options" => screen.Any(e => e.Path?.StartsWith("OptionsUI", StringComparison.Ordinal) == true && e.Text == "OPTIONS"),
        "stats" => screen.Any(e => e.Path?.StartsWith("StatsUI", StringComparison.Ordinal) == true && e.Text == "STATISTICS"),
        "controls" => screen.Any(e => e.What == "page" && e.Text == "CONTROLS"),
        "practice" => screen.Any(e => e.What == "page" && e.Text == "PRACTICE"),
        "records" => screen.Any(e => e.What == "page" && e.Text == "RECORDS"),
        "replays" => screen.Any(e => e.What == "page" && e.Text == "REPLAYS"),
        "practice with the trainer" => screen.Any(e => e.Text.StartsWith("TRAINER", StringComparison.Ordinal)),
        "the hit map" => screen.Any(e => e.What == "hit map"),
        "a replay on lap 2" => screen.Any(e => e.What == "timeline") && screen.Any(e => e.Path == "LapText" && e.Text == "1 :LAP")
                               && screen.Count(e => e.Path?.StartsWith("VidasText/Life", StringComparison.Ordinal) == true) == 12,
        "a replay in a fight" => screen.Any(e => e.What == "timeline") && screen.Any(e => e.Path == "LifeBar"),
        "demo" => screen.Any(e => e.What == "demo"),
        "a run with a ghost" => screen.Any(e => e.What == "ghost") && screen.Any(e => e.What == "ghost figure"),
        _ => false,
    };
}
