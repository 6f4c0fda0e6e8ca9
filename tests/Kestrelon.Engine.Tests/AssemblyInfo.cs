// The engine keeps process-wide state (one host at a time), so every test class shares the assembly's one
// collection and runs after the others, unless it touches none of that state and names a collection of
// its own ("independent: ..."), which runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
