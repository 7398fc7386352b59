// Hosts reset process-wide state (the message broker, service instances, R3's default time provider) when they
// start, so no two tests of this assembly may run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
