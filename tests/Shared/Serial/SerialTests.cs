// The one rule for running tests: each test assembly runs its tests one at a time. Hosts reset process-wide
// state when they start (the message broker, service instances, R3's default time provider), and window tests
// each start a game and an X server of their own, so no two tests may overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
