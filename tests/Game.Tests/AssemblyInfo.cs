// Each test builds its own World on its own thread, so test classes run in parallel. The few that swap a
// process-wide seam (environment, console, the whole heap) join the RunsAlone collection.
