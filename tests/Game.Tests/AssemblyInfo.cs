// The game's controllers register in static fields, so two tests must never play at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
