/*
 * Builds the command line from one subcommand per verb, runs the one named in the arguments and
 * returns its result as the exit code.
 */
using System.CommandLine;
using Varlo.Simulator.ComputerPlayer;
using Varlo.Simulator.Footprint;
using Varlo.Simulator.Load;
using Varlo.Simulator.Play;
using Varlo.Simulator.Screens;
using Varlo.Simulator.Siege;

var root = new RootCommand("Plays Varlo without a window, and checks what must hold.")
{
    PlayVerb.Create(),
    ScreensVerb.Create(),
    FootprintVerb.Create(),
    LoadVerb.Create(),
    SiegeVerb.Create(),
    ScoresVerb.Create(),
    StrengthVerb.Create(),
};

return await root.Parse(args).InvokeAsync();
