// The tests that build worlds share the game's statics, so they run one at a time in the one default collection,
// each class holding the statics gate. A class that only watches the game's own processes (a window under a
// virtual screen of its own, headless copies being killed) names a collection of its own and runs beside them,
// holding the gate only around any world it builds here.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly)]
[assembly: Xunit.TestFramework("TestSupport.GatedTestFramework", "TestSupport")]
