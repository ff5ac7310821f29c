using System.CommandLine;

var root = new RootCommand("Plays Varlo without a window, and checks what must hold.");

return await root.Parse(args).InvokeAsync();
