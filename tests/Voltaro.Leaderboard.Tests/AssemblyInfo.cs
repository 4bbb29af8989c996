// One PostgreSQL cluster serves every test class; each class gets its own database.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
