// The game keeps app-wide state in statics (the two queues, the analytics queue, the singletons), as the
// app does; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
