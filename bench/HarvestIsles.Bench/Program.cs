using HarvestIsles.Bench;

StoreWriteBenchmark.Print(StoreWriteBenchmark.Run());
