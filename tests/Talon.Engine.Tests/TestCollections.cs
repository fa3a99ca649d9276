namespace Talon.Engine.Tests;

// Tests that count the bytes a frame allocates run with no other test at the same time: the physics library keeps
// pools shared by every world in the process, and a world stepped by another test meanwhile changes what this one
// finds in them.
[CollectionDefinition("Allocation counts", DisableParallelization = true)]
public sealed class AllocationCountsCollection;
