// Scene-wide managers are single instances behind static fields, so scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
