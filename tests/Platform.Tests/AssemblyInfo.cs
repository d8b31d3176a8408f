// The engine has one current instance and a process-wide log; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
