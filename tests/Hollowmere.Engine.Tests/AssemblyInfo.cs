// Every test class builds its own world, and engine state lives on the world (the current world is
// per thread), so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
