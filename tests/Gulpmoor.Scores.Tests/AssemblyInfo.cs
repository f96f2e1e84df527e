// The game keeps its live controllers in class-wide fields: the worlds that record and replay games must not step side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
