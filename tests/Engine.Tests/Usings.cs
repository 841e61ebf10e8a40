global using Xunit;

[assembly: Xunit.CollectionBehavior(MaxParallelThreads = 4)]
