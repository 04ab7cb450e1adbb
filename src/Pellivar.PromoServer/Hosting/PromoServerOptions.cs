namespace Pellivar.PromoServer.Hosting;

/// <summary>Where the server keeps its files and which loopback port it listens on (0: any free one).</summary>
public sealed record PromoServerOptions
{
    public required string DataFolder { get; init; }
    public int Port { get; init; }

    /// <summary>The clock that stamps reports.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
