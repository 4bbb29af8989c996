using Microsoft.Data.Sqlite;

namespace Voltaro.Testing;

/// <summary>
/// A database driver whose native library is not there, as the loader reports it: the driver's type
/// initialiser fails with the loader's message (its first sentence, hints, every path it probed).
/// </summary>
public static class MissingDriver
{
    public const string Cause = "DllNotFoundException: Unable to load shared library 'e_sqlite3' or one of its dependencies.";

    public static SqliteConnection Connect(string connectionString) =>
        throw new TypeInitializationException("Microsoft.Data.Sqlite.SqliteConnection",
            new DllNotFoundException("Unable to load shared library 'e_sqlite3' or one of its dependencies. In order to help diagnose loading problems, consider using a tool like strace.\n"
                + "/opt/voltaro/libe_sqlite3.so: cannot open shared object file: No such file or directory\n"));
}
