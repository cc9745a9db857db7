// The engine has one current instance per process and the SDK keeps class-level state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
