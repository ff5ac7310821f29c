/*
 * Reads the options first, since they set the logger's level, then runs the game and turns an
 * escaping exception into exit code 1.
 */
using Microsoft.Extensions.Logging;
using Varlo.Desktop;

var options = DesktopOptions.Read();
using var console = LoggerFactory.Create(logging => logging
    .SetMinimumLevel(options.LogLevel)
    .AddSimpleConsole(format => format.SingleLine = true));
var log = console.CreateLogger("Varlo");

try
{
    DesktopApp.Run(options, log);
    return 0;
}
catch (Exception failure)
{
    log.LogCritical(failure, "The game cannot go on");
    return 1;
}
