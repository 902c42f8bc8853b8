/*
 * Parses the arguments and runs the game, returning 0 after a normal run or help, 1 after an
 * exception and 2 for bad arguments.
 */
using App;
using Engine;

Options options;
try { options = CommandLine.Parse(args); }
catch (UsageException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

try
{
    return new Game(options).Run();
}
catch (Exception ex)
{
    Console.Error.WriteLine("The game stopped: " + ex.Message);
    Log.Exception(ex, "fatal");
    return 1;
}
