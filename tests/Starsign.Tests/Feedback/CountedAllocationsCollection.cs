namespace Starsign.Tests.Feedback;

/// <summary>
/// Tests that count the bytes a drawing makes on its own thread run alone: in a full parallel run
/// a count once found bytes that a run of the same seed alone never makes, and a zero-byte check
/// is only exact with nothing else compiling or filling the process's shared pictures beside it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CountedAllocationsCollection
{
    public const string Name = "counted allocations";
}
