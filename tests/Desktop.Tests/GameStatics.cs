// The desktop runs go through the game, whose design-named statics are per process: the tests share one
// collection and run one after another; a class that never starts the game may name a collection of its own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
