// The game keeps design-named statics (CK.isGame, RoadScript.list, Config, ...) once per process, so the
// tests that touch them share one collection and run one after another; a class without them may name a
// collection of its own and run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
