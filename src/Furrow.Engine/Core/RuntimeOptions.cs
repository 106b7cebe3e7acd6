namespace Furrow.Engine.Core;

/// <summary>How a runtime is set up: where its assets are, where it keeps its files, how it logs.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The folder that holds scenes/ and templates/.</summary>
    public string AssetRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The folder for stored settings and the log file; null keeps settings in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The log's first line (the program and its version), written as soon as the log is open.</summary>
    public string? Title { get; init; }

    /// <summary>Echo log lines to standard output.</summary>
    public bool LogToStandardOutput { get; init; } = true;

    /// <summary>Seed of the local advert layer; set it for repeatable loading delays and fill failures.</summary>
    public int? AdvertSeed { get; init; }

    /// <summary>Make adverts load after a fixed delay and never fail (tests).</summary>
    public bool DeterministicAdverts { get; init; }
}
