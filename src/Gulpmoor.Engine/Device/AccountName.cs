namespace Gulpmoor.Engine;

/// <summary>The full name of the person logged in, as the system keeps it (the comment field of the Unix account);
/// null where there is none, or it is only the login name again.</summary>
public static class AccountName
{
    /// <summary>The full name of <paramref name="login"/> in a passwd-format <paramref name="passwd"/> text, or null.</summary>
    public static string? FullName(string passwd, string login)
    {
        foreach (var line in passwd.Split('\n'))
        {
            var fields = line.TrimEnd('\r').Split(':');
            if (fields.Length < 5 || fields[0] != login) continue;
            var name = fields[4].Split(',')[0].Trim();
            if (name.Length == 0 || name.Equals(login, StringComparison.OrdinalIgnoreCase)) return null;
            return name.Any(char.IsControl) ? null : name;
        }
        return null;
    }

    /// <summary>The current user's full name from /etc/passwd, or null (other systems, unreadable file, no full name).</summary>
    public static string? Current()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return FullName(File.ReadAllText("/etc/passwd"), Environment.UserName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
