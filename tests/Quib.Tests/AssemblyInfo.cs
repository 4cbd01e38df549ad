// Most tests here share process-wide statics (the ambient host, the registry, the facade, the game's data, the log
// handler, the prefs): they run one at a time, in the assembly's one collection. A class that shares none (its work
// in a load context of its own) names a collection of its own and runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
