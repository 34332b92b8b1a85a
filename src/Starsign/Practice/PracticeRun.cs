using Starsign.Engine.Scene;
using Starsign.Game.Flow;
using Starsign.Replays;
using Starsign.Run;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Practice;

/// <summary>
/// One practice run in the program's world: the run is loaded on a copy of the source's
/// progress (nothing stored of the player's changes), the source's inputs are played up to the
/// take-over, and from the next frame the player (or the pilot, or a script) flies. With the
/// trainer on, the copy carries the frame from which the ship keeps its lives, so the practice
/// replay plays the same wherever it is played.
/// </summary>
public sealed class PracticeRun
{
    private readonly ReplayPlayer player;

    /// <param name="speed">The game speed in percent (100, 75 or 50): the window's pacing, never the game's.</param>
    public PracticeRun(PracticeStart start, bool trainer, int speed = 100)
    {
        Start = start;
        var source = start.Source;
        // The first frame flown after the hand-over, on the clock the load starts from.
        long from = source.Clock.FrameCount + start.TakeOver + 1;
        // A practice replay taken over again: a trainer already on by then stays on, or its
        // source would not play as recorded.
        bool trainedBefore = source.Settings.Any(kv => kv.Key == PracticeRules.TrainerFromKey && kv.Value <= from);
        TrainerOn = trainer || trainedBefore;
        var progress = source.Settings.Where(kv => trainedBefore || kv.Key != PracticeRules.TrainerFromKey).ToList();
        if (TrainerOn && !trainedBefore)
        {
            progress.Add(new(PracticeRules.TrainerFromKey, (int)Math.Min(int.MaxValue, from)));
            progress.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        }
        // The speed is this practice's own: a source's earlier one gives way to it.
        Speed = PracticeRules.Speeds.Contains(speed) ? speed : 100;
        int before = PracticeRules.RecordedSpeed(progress);
        SpeedChanged = before != Speed;
        progress.RemoveAll(kv => kv.Key == PracticeRules.SpeedKey);
        if (Speed != 100)
        {
            progress.Add(new(PracticeRules.SpeedKey, Speed));
            progress.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        }
        player = new ReplayPlayer(source with { Settings = progress }) { Sandbox = RunKind.Practice };
    }

    public PracticeStart Start { get; }

    public bool TrainerOn { get; }

    /// <summary>The game speed in percent: the window runs this share of the frames a second.</summary>
    public int Speed { get; }

    private bool SpeedChanged { get; }

    public Trainer? Trainer { get; private set; }

    /// <summary>The source's inputs are played and the run is the player's to fly.</summary>
    public bool HandedOver { get; private set; }

    /// <summary>The world's frame count at the hand-over (the last frame of the source).</summary>
    public long HandOverFrame { get; private set; }

    /// <summary>The first frame of the source that did not play as recorded, or null.</summary>
    public int? Drift => player.FirstMismatch is { } frame
        // The last check of a source takes the progress too, where the trainer's key may be new.
        && !((TrainerOn || SpeedChanged) && frame == Start.Source.Frames) ? frame : null;

    /// <summary>
    /// Loads the run in the world's sandbox for practice and plays the source to the take-over, all at once.
    /// </summary>
    public void Begin(World world)
    {
        if (TrainerOn)
        {
            Trainer = new Trainer(world);
            // Each fight's count is said when it ends, not only when the practice does.
            Trainer.FightEnded = fight =>
            {
                world.Log.Write(PracticeLaunch.FightLine(this, fight));
                FightEnded?.Invoke(fight);
            };
        }
        GameEvents.Of(world).Listen(WatchFight, "the practice's own fight");
        // The way to the moment is not shown nor heard: only the moment itself (the boss just come in).
        using (RunDirector.Of(world).QuietPass())
        {
            player.Begin(world);
            while (player.Frame < Start.TakeOver && !player.Done) player.Step(world);
        }
        SayWhatQuittingKeeps(world);
        HandOverFrame = world.Time.FrameCount;
        HandedOver = true;
        RunDirector.Of(world).HandOver(this);
        if (Trainer is { } t) t.Counting = true;
    }

    /// <summary>Hears each fight of the trainer's as it ends (after its line in the log).</summary>
    public Action<Trainer.Fight>? FightEnded { get; set; }

    /// <summary>
    /// The practice's fight is over: the one on at the hand-over (both of a pair), else the first
    /// to come in after it. A practice without a window ends here.
    /// </summary>
    public bool FightOver { get; private set; }

    private int bossesLeft;

    private void WatchFight(in GameEvent e)
    {
        if (FightOver || stopped) return;
        if (e.Kind == GameEventKind.BossEntered) bossesLeft = e.Name is "Gemini" or "Pisces" ? 2 : 1;
        else if (e.Kind == GameEventKind.BossDefeated && bossesLeft > 0 && --bossesLeft == 0 && HandedOver) FightOver = true;
    }

    /// <summary>The pause menu's question before QUIT TO TITLE, in a practice: nothing of the player's is kept or changed.</summary>
    public const string QuitQuestion = "END THIS PRACTICE? NOTHING OF YOURS IS STORED OR CHANGED.";

    private static void SayWhatQuittingKeeps(World world)
    {
        if (world.Find(Names.PauseButton)?.Get<Game.Ui.PauseMenuScript>()?.confirm is not { } confirm) return;
        for (int i = 0; i < confirm.ChildCount; i++)
            if (confirm.GetChild(i) is { Name: Names.QuitQuestion, Text: { } question }) question.Text = QuitQuestion;
    }

    /// <summary>After each frame flown: the trainer's look at the boss.</summary>
    public void AfterFrame() => Trainer?.AfterFrame();

    /// <summary>The run has ended: the scene it flew in was loaded again (after its loss, or a quit).</summary>
    public bool Over(World world) => HandedOver && RunDirector.Of(world) is { PracticeOver: true } d && d.Practice == this;

    /// <summary>The run is over and another takes the world: the trainer hears no more.</summary>
    internal void Stop()
    {
        stopped = true;
        Trainer?.Stop();
    }

    private bool stopped;
}
