// Game singletons (Instance) are class-wide, so worlds must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
