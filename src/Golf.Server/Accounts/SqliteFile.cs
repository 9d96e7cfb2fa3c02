using Microsoft.Data.Sqlite;

namespace Golf.Server;

/// <summary>How the server's stores open their SQLite files.</summary>
public static class SqliteFile
{
    /// <summary>
    /// The connection string of the file in folder (the folder is made when missing), created on first
    /// use and released as soon as its store is disposed.
    /// </summary>
    public static string In(string folder, string fileName)
    {
        Directory.CreateDirectory(folder);
        return new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, fileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
    }
}
