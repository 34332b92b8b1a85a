using Microsoft.Data.Sqlite;

namespace Starsign.Settings;

/// <summary>Names why progress could not be written, in a few words a player understands.</summary>
public static class SaveFailure
{
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoError = 10, SqliteFull = 13, SqliteConstraint = 19;

    // errno of a full disk, as the runtime reports it in IOException.HResult on Unix.
    private const int NoSpace = 28;

    /// <summary>What the window shows while progress cannot be written.</summary>
    public static string Notice(string cause) => "Progress could not be saved: " + cause;

    public static string Cause(Exception failure, string? folder) => failure switch
    {
        SqliteException { SqliteErrorCode: SqliteFull } => "disk full",
        SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked } => "the file is locked by another program",
        SqliteException { SqliteErrorCode: SqliteReadOnly } => "the file is read-only",
        // SQLite reports a full disk met while growing its journal's index as an I/O error.
        SqliteException { SqliteErrorCode: SqliteIoError } when DiskIsFull(folder) => "disk full",
        SqliteException { SqliteErrorCode: SqliteIoError } => "a disk error",
        SqliteException { SqliteErrorCode: SqliteConstraint } => "the file refused the change",
        IOException { HResult: NoSpace } => "disk full",
        _ when DiskIsFull(folder) => "disk full",
        _ => failure.Message.TrimEnd('.'),
    };

    /// <summary>True when the volume holding <paramref name="folder"/> has (almost) no room left.</summary>
    public static bool DiskIsFull(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return false;
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
