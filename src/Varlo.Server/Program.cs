/*
 * Runs ServerHost and returns its result as the process's exit code.
 */
using Varlo.Server;

return await ServerHost.RunAsync(args, AppContext.BaseDirectory, Console.Error);
