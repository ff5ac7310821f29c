using System.CommandLine;
using Varlo.Simulator.ComputerPlayer;

var root = new RootCommand("Plays Varlo without a window, and checks what must hold.")
{
    ScoresVerb.Create(),
    StrengthVerb.Create(),
};

return await root.Parse(args).InvokeAsync();
