// The in-process windows (one per process), the hosts and the game's statics are process-wide: those tests run one at
// a time, in the assembly's one collection. A class whose tests only start the program as a child process, or read
// no process state at all, names a collection of its own and runs beside them, a few at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 4)]
