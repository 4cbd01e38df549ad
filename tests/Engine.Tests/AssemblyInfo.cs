// Engine hosts, the ambient host, the log's handler and the window are process-wide: tests that make or read them run
// one at a time, in the assembly's one collection. A class that touches no process state names a collection of its
// own and runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
