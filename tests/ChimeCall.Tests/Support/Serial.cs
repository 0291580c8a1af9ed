// The app keeps class-wide state (depth counter, surprise-call flags), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
