/*
 * Checks the buffers a run is recorded into: lists built of fixed-length pieces that go back to a
 * pool and serve the next recording. The first tests work on RecordBuffer and its Pool directly,
 * counting pieces through Spare. The later ones go through RunRecorder and ReplayLibrary, where a
 * finished replay has two users, the one it was handed to and the writer. Its pieces may return to
 * the pool only when both have given them back.
 */
using Starsign.Engine.Headless;
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Replays;
using Starsign.Tests.Engine;

namespace Starsign.Tests.Replays;

public class RecordBufferTests
{
    /// <summary>
    /// The counts sit on the edges of a piece: empty, one item, one short of full, exactly full,
    /// one over, and several pieces with a part-filled last one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(RecordBuffer<int>.PieceLength - 1)]
    [InlineData(RecordBuffer<int>.PieceLength)]
    [InlineData(RecordBuffer<int>.PieceLength + 1)]
    [InlineData(5 * RecordBuffer<int>.PieceLength + 17)]
    public void A_buffer_reads_back_what_was_added_in_order_and_its_pieces_serve_the_next_run(int count)
    {
        // The longest case needs six pieces, so a bound of 64 never drops one and Spare counts
        // them all.
        var pool = new RecordBuffer<int>.Pool(keep: 64);
        var buffer = new RecordBuffer<int>(pool);
        for (int i = 0; i < count; i++) buffer.Add(i * 7);
        Assert.Equal(count, buffer.Count);
        Assert.Equal(Enumerable.Range(0, count).Select(i => i * 7), buffer);
        for (int i = 0; i < count; i += 97) Assert.Equal(i * 7, buffer[i]);
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer[count]);

        // Rounds up to whole pieces: no items need 0, a full piece 1, one item more 2, and five
        // pieces plus 17 items 6.
        int pieces = (count + RecordBuffer<int>.PieceLength - 1) / RecordBuffer<int>.PieceLength;
        buffer.GiveBack();
        Assert.Empty(buffer);
        Assert.Equal(pieces, pool.Spare);

        var next = new RecordBuffer<int>(pool);
        for (int i = 0; i < count; i++) next.Add(-i);
        // Nothing spare means the second buffer took its pieces from the pool. Its values are
        // negated, so a leftover of the first run would show in the comparison below.
        Assert.Equal(0, pool.Spare);
        Assert.Equal(Enumerable.Range(0, count).Select(i => -i), next);
    }

    [Fact]
    public void The_pool_keeps_no_more_than_its_bound_and_no_text_of_an_old_run()
    {
        var pool = new RecordBuffer<ReplayEvent>.Pool(keep: 2);
        var buffer = new RecordBuffer<ReplayEvent>(pool);
        for (int i = 0; i < 4 * RecordBuffer<ReplayEvent>.PieceLength; i++) buffer.Add(new ReplayEvent(i, ReplayEventKind.Tap, Text: "StartButton"));
        buffer.GiveBack();
        Assert.Equal(2, pool.Spare);
        // Every item added carried a text, so a null here means the piece was cleared on its way
        // back. Otherwise the pool would keep an old run's strings alive.
        var piece = pool.Take();
        Assert.All(piece, e => Assert.Null(e.Text));
    }

    /// <summary>
    /// Start screens recorded one after the other, each dropped at the next load: once the first
    /// has filled the pool, a long recording takes its pieces from it instead of growing arrays.
    /// </summary>
    [Fact]
    public void Recording_load_after_load_takes_the_pieces_back_instead_of_growing_new_arrays()
    {
        var world = new World(new MemorySettings(), 3);
        world.Scenes.Register("Empty", _ => { });
        var recorder = new RunRecorder("test", _ => Assert.Fail("no run was started, so nothing is handed on"));
        recorder.Attach(world);
        var run = new HeadlessRunner(world);
        int frame = 0;
        void Record()
        {
            world.LoadSceneNow("Empty");
            for (int i = 0; i < 6000; i++)
            {
                // A held pointer that moves every frame: one recorded input a frame.
                frame++;
                // The remainder is taken on whole numbers, so x climbs from -1 to 0.99 in steps of
                // 0.01 and starts again every 200 frames.
                run.Step(new InputFrame { PointerHeld = true, Pointer = new System.Numerics.Vector2(frame % 200 / 100f - 1, 0) });
            }
        }
        Record();
        Assert.True(recorder.IsRecording);
        var rounds = Allocation.Rounds(Record, 3);
        // Without the pool every round took new pieces: about 250 KB for 6,000 inputs.
        Assert.True(rounds.Min() < 4096, $"bytes a round: {string.Join(", ", rounds)}");
    }

    [Fact]
    public void A_buffer_held_twice_keeps_what_it_holds_until_both_give_it_back()
    {
        var pool = new RecordBuffer<int>.Pool(keep: 8);
        var buffer = new RecordBuffer<int>(pool);
        for (int i = 0; i < RecordBuffer<int>.PieceLength + 3; i++) buffer.Add(i);
        // A new buffer counts as held once, and this makes it two. The first GiveBack therefore
        // changes nothing, and the second returns both pieces (one full, one with 3 items). After
        // that Hold throws, since the pieces are free for others to take.
        buffer.Hold();
        buffer.GiveBack();
        Assert.Equal(RecordBuffer<int>.PieceLength + 3, buffer.Count);
        Assert.Equal(0, pool.Spare);
        buffer.GiveBack();
        Assert.Empty(buffer);
        Assert.Equal(2, pool.Spare);
        Assert.Throws<InvalidOperationException>(buffer.Hold);
    }

    /// <summary>A run recorded in a world of its own, its replay handed to <paramref name="done"/>.</summary>
    private static void RecordOneRun(Action<Replay> done)
    {
        var world = Starsign.Tests.Scene.GameWorld.Create(new MemorySettings(), 11);
        bool handed = false;
        var recorder = new RunRecorder("starsign test", r =>
        {
            handed = true;
            done(r);
        });
        recorder.Attach(world);
        world.LoadSceneNow(Starsign.Game.StarsignGame.FirstScene);
        var run = new HeadlessRunner(world);
        run.Drivers.Add(new Starsign.Game.Pilot.Autopilot(11, 0.1f));
        // Stops as soon as the recorder hands over a run; the cap keeps a run that never ends from
        // looping for ever, and the assert then reports it.
        for (int i = 0; i < 80_000 && !handed; i++) run.Step();
        Assert.True(handed);
    }

    [Fact]
    public void A_replay_kept_by_the_one_it_was_handed_to_keeps_its_inputs_after_the_writer_wrote_it()
    {
        using var tmp = new Starsign.Tests.ProgramLayer.TempFolder();
        Replay? kept = null;
        // Leaving the using disposes the library before the folder is read, and by then the file
        // has to be complete.
        using (var library = new ReplayLibrary(tmp["replays"], _ => { }))
            RecordOneRun(r =>
            {
                kept = r;
                library.Save(r);
            });
        var written = ReplayFile.Read(Assert.Single(Directory.GetFiles(tmp["replays"], "*.ssreplay")));
        Assert.NotEmpty(kept!.Events);
        // The writer is done with its share by now. Had that alone freed the pieces, kept.Events
        // would be empty instead of matching the file.
        Assert.Equal(written.Events, kept.Events);
        Assert.Equal(written.Checksums, kept.Checksums);
    }

    [Fact]
    public void A_replay_given_back_by_the_one_it_was_handed_to_goes_back_to_the_pool_once_written()
    {
        using var tmp = new Starsign.Tests.ProgramLayer.TempFolder();
        Replay? handed = null;
        using (var library = new ReplayLibrary(tmp["replays"], _ => { }))
            RecordOneRun(r =>
            {
                handed = r;
                library.Save(r);
                // Given back right after Save, perhaps before the file is written. Save must keep
                // a hold of its own, or the file read below would have no events.
                RunRecorder.GiveBack(r);
            });
        // Both who kept it are done: what it was recorded into serves the next run.
        Assert.Empty(handed!.Events);
        Assert.NotEmpty(ReplayFile.Read(Assert.Single(Directory.GetFiles(tmp["replays"], "*.ssreplay"))).Events);
    }
}
