// The game's controllers register in static fields, so games in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
