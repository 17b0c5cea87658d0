using Npgsql;

namespace Ondravel.Backend.Storage;

/// <summary>
/// Where a PostgreSQL database is, as an operator writes it: a connection string ("Host=...;Database=...") or a
/// URL ("postgres://user:password@host:port/database?sslmode=require"). Its description leaves out the user and
/// the password, so it can be logged.
/// </summary>
public static class PostgresConnectionText
{
    /// <summary>True when <paramref name="text"/> is a postgres:// or postgresql:// URL.</summary>
    public static bool IsUrl(string text) =>
        text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The settings of a connection string or URL; a malformed one is an <see cref="ArgumentException"/> that does not repeat it.</summary>
    public static NpgsqlConnectionStringBuilder Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text = text.Trim();
        if (IsUrl(text))
            return FromUrl(text);
        try
        {
            var settings = new NpgsqlConnectionStringBuilder(text);
            if (string.IsNullOrEmpty(settings.Host))
                throw new ArgumentException("the database connection names no Host");
            return settings;
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException or InvalidCastException)
        {
            // The text may hold a password: the message names only what was wrong.
            throw new ArgumentException("the database connection is not a valid connection string or postgres:// URL (" + e.GetType().Name + ")");
        }
    }

    /// <summary>"database D on host:port", with no credentials.</summary>
    public static string Describe(NpgsqlConnectionStringBuilder settings) =>
        $"PostgreSQL database \"{settings.Database ?? settings.Username ?? "?"}\" on {settings.Host}:{settings.Port}";

    private static NpgsqlConnectionStringBuilder FromUrl(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? url) || string.IsNullOrEmpty(url.Host))
            throw new ArgumentException("the database URL is not of the form postgres://user:password@host:port/database");
        var settings = new NpgsqlConnectionStringBuilder { Host = url.IdnHost.Trim('[', ']') };
        if (url.Port > 0)
            settings.Port = url.Port;
        if (url.UserInfo.Length > 0)
        {
            string[] parts = url.UserInfo.Split(':', 2);
            settings.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length > 1)
                settings.Password = Uri.UnescapeDataString(parts[1]);
        }
        string database = Uri.UnescapeDataString(url.AbsolutePath.TrimStart('/'));
        if (database.Length > 0)
            settings.Database = database;
        foreach (string pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=', 2);
            string key = Uri.UnescapeDataString(kv[0]);
            string value = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : "";
            switch (key.ToLowerInvariant())
            {
                case "sslmode":
                    settings.SslMode = Enum.TryParse(value.Replace("-", "", StringComparison.Ordinal), ignoreCase: true, out SslMode mode)
                        ? mode
                        : throw new ArgumentException("the database URL's sslmode is not one PostgreSQL knows: " + value);
                    break;
                case "application_name":
                    settings.ApplicationName = value;
                    break;
                case "connect_timeout":
                    settings.Timeout = int.TryParse(value, out int seconds) ? seconds : throw new ArgumentException("connect_timeout needs seconds");
                    break;
                default:
                    throw new ArgumentException("the database URL has a setting this server does not take: " + key);
            }
        }
        return settings;
    }
}
