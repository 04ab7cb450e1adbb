using Pellivar.App.Hosting;

try
{
    var options = CommandLine.Parse(args);
    if (options.ShowHelp)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    return new GameLauncher(options).Run();
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"pellivar: {e.Message}");
    return 2;
}
catch (StartupException e)
{
    Console.Error.WriteLine($"pellivar: {e.Message}");
    return 1;
}
catch (Exception e)
{
    // Before the log exists there is nowhere else to put it; one line still, never a stack trace.
    Console.Error.WriteLine($"pellivar: unexpected error: {Pellivar.Engine.Logging.LogText.Escape(e.Message)}");
    return 1;
}
