using Xunit;

// Each class here drives its own child processes and shares nothing in this process, so the classes
// run side by side; the cases of one class still run one after another.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
