namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>Marks a test class whose store is PostgreSQL: its store facts and theories are skipped when no server is given.</summary>
public interface INeedsPostgres;
