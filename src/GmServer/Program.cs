/*
 * Hands the command line to GmServerCli and returns its result as the exit code.
 */
using GmServer.Operator;

return await GmServerCli.RunAsync(args, Console.Out, Console.Error);
