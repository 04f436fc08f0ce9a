namespace GmServer.Storage;

/// <summary>One schema step: its version (from the file name "0001_initial.sql"), name and SQL.</summary>
internal sealed record Migration(int Version, string Name, string Sql);
