// Test classes run side by side; `dotnet test` runs the four test projects at once too, so four threads each keep
// the machine busy without crowding it (all cores per project measured slower for the whole run).
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
