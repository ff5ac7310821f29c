using Varlo.Server;

WebApplication server;
try
{
    server = ServerHost.Build(args);
}
catch (BadSettingException refused)
{
    await Console.Error.WriteLineAsync(refused.Message);
    return 2;
}

await using (server)
    await server.RunAsync();
return 0;
