/*
 * Runs the server until Ctrl+C or SIGTERM cancels one shared token, then disposes the host on the
 * way out. The exit code is 0 after help or a normal stop, 2 for a bad command line and 1 when the
 * server cannot start.
 */
using Pellivar.PromoServer.Hosting;

try
{
    var options = ServerCommandLine.Parse(args);
    if (options is null)
    {
        Console.WriteLine(ServerCommandLine.Usage);
        return 0;
    }
    await using var host = await PromoHost.StartAsync(options);
    using var stop = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) =>
    {
        // Keeps the runtime from ending the process at once, which would skip the host's disposal.
        e.Cancel = true;
        stop.Cancel();
    };
    using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
    {
        c.Cancel = true;
        stop.Cancel();
    });
    Console.WriteLine($"promo server: listening on {host.BaseAddress}, data folder {host.DataFolder} (Ctrl+C stops)");
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
        Console.WriteLine("promo server: stopped");
    }
    return 0;
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"promo server: {e.Message}");
    return 2;
}
catch (PromoServerException e)
{
    Console.Error.WriteLine($"promo server: {e.Message}");
    return 1;
}
