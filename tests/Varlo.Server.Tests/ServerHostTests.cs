/*
 * Checks which settings the server accepts at its start, how it words a refusal, and who may read
 * what it keeps. Tests that need just the settings build the host through ServerHost.Build. Those
 * about the exit code and the printed line go through ServerHost.RunAsync with a StringWriter.
 * Where the environment, the umask or real TLS counts, a server process is started instead. The
 * tests share a temporary folder field, which holds the settings file, the certificate or the
 * server's home as the case needs, and Dispose deletes it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Varlo.Simulator;

namespace Varlo.Server.Tests;

public sealed class ServerHostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees the settings file or database of
    /// another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("varlo-").FullName;

    /// <summary>
    /// The file and the command line disagree on UnusedTokenDays, 30 against 2. The expected 2.0
    /// shows that the command line wins, while 7.5 can only come from the file.
    /// </summary>
    [Fact]
    public async Task The_settings_file_in_the_server_s_folder_counts_wherever_the_server_was_started()
    {
        File.WriteAllText(Path.Combine(folder, "appsettings.json"), """{ "AppVersion": 7.5, "UnusedTokenDays": 30 }""");
        await using var server = ServerHost.Build(["--UnusedTokenDays", "2"], folder);

        var options = server.Services.GetRequiredService<BackendOptions>();
        // Were the current directory the same folder, the test would pass without showing that the
        // folder argument is what counts.
        Assert.NotEqual(folder, Directory.GetCurrentDirectory());
        Assert.Equal((7.5m, 2.0), (options.AppVersion, options.UnusedTokenLifetime.TotalDays));
    }

    /// <summary>
    /// The lower bound lies between 0.04 days, which is 57.6 minutes, and 0.0417 days, just over 60
    /// minutes. The upper one lies at 36500 days or above, but below 1000000. NaN parses as a
    /// double, so being readable as a number is not enough.
    /// </summary>
    [Theory]
    [InlineData("0.04", false)]
    [InlineData("0", false)]
    [InlineData("NaN", false)]
    [InlineData("1000000", false)]
    [InlineData("0.0417", true)]
    [InlineData("36500", true)]
    public async Task The_server_refuses_to_start_with_a_login_lifetime_it_cannot_keep(string days, bool starts)
    {
        var refusal = await RefusalToStart(["--UnusedTokenDays", days]);

        Assert.Equal(starts, refusal.Length == 0);
        // The space after the value makes the whole value match, not just its beginning. Passing
        // the refusal as the message shows it when the assertion fails.
        Assert.True(starts || refusal.StartsWith($"UnusedTokenDays = {days} ", StringComparison.Ordinal), refusal);
    }

    /// <summary>
    /// The flag inFile picks where the bad value stands, since a refusal has to read the same from
    /// the command line and from the file. An empty value leaves two spaces after the equals sign
    /// in the expected text.
    /// </summary>
    [Theory]
    [InlineData("UnusedTokenDays", "abc", false, "a number of days")]
    [InlineData("UnusedTokenDays", "", true, "a number of days")]
    [InlineData("AppVersion", "abc", true, "a version number")]
    [InlineData("AppVersion", "1.1.0", false, "a version number")]
    [InlineData("RelayConnectionsPerAddress", "0", false, "a whole number from 1 to 100000")]
    [InlineData("RelayConnectionsPerAddress", "1.5", true, "a whole number from 1 to 100000")]
    public async Task The_server_refuses_to_start_with_a_setting_it_cannot_read_and_says_what_it_takes(
        string setting, string value, bool inFile, string takes)
    {
        string[] args = [$"--{setting}", value];
        if (inFile)
        {
            File.WriteAllText(Path.Combine(folder, "appsettings.json"), $$"""{ "{{setting}}": "{{value}}" }""");
            // Without the switch, the file is the sole source of the bad value.
            args = [];
        }

        var refusal = await RefusalToStart(args);

        Assert.StartsWith($"{setting} = {value} ", refusal, StringComparison.Ordinal);
        Assert.Contains($"it takes {takes}", refusal, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refusal);
    }

    /// <summary>
    /// Attribute arguments must be constants, so {taken} and {folder} stand for a port and a path
    /// known only at run time. The case with no arguments is the one that gets a broken settings
    /// file.
    /// </summary>
    [Theory]
    [InlineData("--urls=127.0.0.1:5771", "urls = 127.0.0.1:5771 cannot be used: it takes addresses with the scheme http:// or https://")]
    [InlineData("--urls=http://127.0.0.1:{taken}", "urls = http://127.0.0.1:{taken} cannot be used (Failed to bind to address http://127.0.0.1:{taken}: address already in use)")]
    [InlineData("--urls=ftp://127.0.0.1:5771", "urls = ftp://127.0.0.1:5771 cannot be used: it takes addresses with the scheme http:// or https://")]
    [InlineData("--urls=http://127.0.0.1:5771x", "urls = http://127.0.0.1:5771x cannot be used: it takes addresses with the scheme http:// or https://")] // not port 80 of every network
    [InlineData("--urls=http://127.0.0.1:99999", "urls = http://127.0.0.1:99999 cannot be used: it takes addresses with the scheme http:// or https://")]
    [InlineData("--urls=http://192.0.2.1:5771", "urls = http://192.0.2.1:5771 cannot be used (Cannot assign requested address): it takes addresses of this machine")]
    [InlineData("--urls=https://127.0.0.1:0 --Kestrel:Certificates:Default:Path={folder}/none.pem", "Kestrel:Certificates:Default:Path = {folder}/none.pem cannot be used (Could not find file '{folder}/none.pem'): an https address takes")]
    [InlineData("--VARLO_SERVER_HOME=/proc/varlo", "VARLO_SERVER_HOME = /proc/varlo cannot be used (")]
    [InlineData("--VARLO_SERVER_HOME={folder}/appsettings.json", "VARLO_SERVER_HOME = {folder}/appsettings.json cannot be used (")]
    [InlineData("--AppVersion=-1", "AppVersion = -1 cannot be used: it takes a version number")]
    [InlineData("", "{folder}/appsettings.json cannot be used (not JSON at line 2, position 8): it takes one JSON object")]
    public async Task The_server_refuses_a_setting_it_cannot_start_with_in_one_line_and_exit_code_2(string args, string refusal)
    {
        // Port 0 lets the system choose a free port. The listener holds it until the test ends, so
        // the server finds it in use.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        string Filled(string text) => text
            .Replace("{taken}", $"{((IPEndPoint)taken.LocalEndpoint).Port}", StringComparison.Ordinal)
            .Replace("{folder}", folder, StringComparison.Ordinal);
        // The stray brace is the eighth character of the second line, which is where the message
        // of the last case places the error. Other cases get an empty object, so that their switch
        // alone is at fault.
        File.WriteAllText(
            Path.Combine(folder, "appsettings.json"), args.Length == 0 ? "{ \"AppVersion\": 1.1,\n  \"X\": }" : "{}");
        // Ends the run after 30 seconds if a setting is accepted after all, so the case fails on
        // its exit code and does not hang.
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var said = new StringWriter();

        // A later switch overrides an earlier one, so a case with its own --urls replaces this
        // default. Splitting comes before the placeholders are filled, which keeps a folder path
        // with a space in one argument.
        string[] switches = ["--urls=http://127.0.0.1:0", .. args.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        var exitCode = await ServerHost.RunAsync([.. switches.Select(Filled)], folder, said, stopping.Token);

        // Splitting on the line feed gives one piece more than there are line feeds, so 1 means a
        // single finished line.
        Assert.Equal((ServerHost.RefusedSettings, 1), (exitCode, said.ToString().Split('\n').Length - 1));
        Assert.StartsWith(Filled(refusal), $"{said}", StringComparison.Ordinal);
    }

    [Fact]
    public async Task Over_TLS_the_server_speaks_the_HTTP_of_the_game_and_of_a_proxy_alone()
    {
        // HTTP/2 would let each connection have a megabyte of bodies taken in that no path has read yet, beyond what
        // the server bounds; the game and nginx speak HTTP/1.1.
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Kestrel is given the certificate and its key as two PEM files, by the two path settings
        // below.
        var (certificateFile, keyFile) = (Path.Combine(folder, "fullchain.pem"), Path.Combine(folder, "privkey.pem"));
        File.WriteAllText(certificateFile, certificate.ExportCertificatePem());
        File.WriteAllText(keyFile, key.ExportPkcs8PrivateKeyPem());
        using var server = new ServerProcess(
            folder, "--urls", "https://127.0.0.1:0",
            "--Kestrel:Certificates:Default:Path", certificateFile, "--Kestrel:Certificates:Default:KeyPath", keyFile);
        // No authority vouches for a self-signed certificate, so the client compares its hash with
        // the one made here and accepts no other.
        var trusted = certificate.GetCertHashString();
        using var http = new HttpClient(new SocketsHttpHandler
        {
            SslOptions = { RemoteCertificateValidationCallback = (_, shown, _, _) => shown?.GetCertHashString() == trusted },
        })
        { BaseAddress = server.Address };

        // The client asks for HTTP/2 but accepts less. An answer in 1.1 therefore shows the
        // server's choice; demanding the exact version would make the request fail instead.
        using var asked = new HttpRequestMessage(HttpMethod.Post, "controller.php")
        {
            Content = new FormUrlEncodedContent([new("action", "version")]),
            Version = HttpVersion.Version20,
            VersionPolicy = HttpVersionPolicy.RequestVersionOrLower,
        };
        using var answer = await http.SendAsync(asked);

        Assert.Equal((HttpStatusCode.OK, HttpVersion.Version11), (answer.StatusCode, answer.Version));
    }

    // A link that leads back to itself cannot be read even by root, as a file kept from the server's user cannot.
    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task A_settings_file_that_cannot_be_read_is_refused_in_one_line_and_exit_code_2()
    {
        var file = Path.Combine(folder, "appsettings.json");
        File.CreateSymbolicLink(file, file);
        var said = new StringWriter();

        // No stopping token is passed, so this call returns because the server refuses.
        var exitCode = await ServerHost.RunAsync(["--urls=http://127.0.0.1:0"], folder, said);

        Assert.Equal((ServerHost.RefusedSettings, 1), (exitCode, said.ToString().Split('\n').Length - 1));
        Assert.StartsWith($"{file} cannot be used (", $"{said}", StringComparison.Ordinal);
        Assert.Contains("): it takes one JSON object of settings, in a file that the server's user may read", $"{said}", StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_server_without_a_home_folder_or_its_own_says_what_it_needs_and_makes_none()
    {
        var missing = Path.Combine(folder, "missing");
        // A process of its own is needed because the home folder comes from environment variables.
        // A null value leaves that variable out of the child's environment.
        var start = new ProcessStartInfo("dotnet", [typeof(Backend).Assembly.Location, "--urls", "http://127.0.0.1:0"])
        {
            Environment = { ["HOME"] = missing, ["VARLO_SERVER_HOME"] = null, ["XDG_DATA_HOME"] = null },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        using var server = Process.Start(start)!;
        // Both streams are read from the start, since a child blocks once a pipe that nobody reads
        // is full.
        var (output, errors) = (server.StandardOutput.ReadToEndAsync(), server.StandardError.ReadToEndAsync());
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await server.WaitForExitAsync(stopping.Token);
        }
        finally
        {
            // Reached with the server still running when the 60 seconds are over; without the kill
            // it would outlive the test.
            if (!server.HasExited)
                server.Kill();
        }

        Assert.Equal((ServerHost.RefusedSettings, ""), (server.ExitCode, await output));
        Assert.Matches(
            $"^VARLO_SERVER_HOME is not set, and the home folder {Regex.Escape(missing)} that would stand in for it does not exist: [^\n]*\n$",
            await errors);
        Assert.False(Directory.Exists(missing));
    }

    [Theory]
    [InlineData(true)] // a folder made for the server, open to all, with a database from before that was too
    [InlineData(false)] // a folder that the server makes
    [UnsupportedOSPlatform("windows")]
    public async Task What_the_server_keeps_is_for_its_own_user_alone_whatever_the_umask(bool folderIsGiven)
    {
        // Mode 755: all may list and enter the folder, its owner may also write.
        const UnixFileMode OpenToAll = (UnixFileMode)0b_111_101_101;
        // A mask of the group's and others' bits. Mode 644 under it leaves 044, and 600 leaves
        // none.
        const UnixFileMode Others = (UnixFileMode)0b_000_111_111;
        var home = Path.Combine(folder, "home");
        if (folderIsGiven)
        {
            Directory.CreateDirectory(home, OpenToAll);
            // These files start at 644, so the server has to tighten what it finds, not merely
            // create new files privately.
            foreach (var file in new[] { "server.db", "server.db-wal" })
            {
                File.Create(Path.Combine(home, file)).Dispose();
                File.SetUnixFileMode(Path.Combine(home, file), (UnixFileMode)0b_110_100_100);
            }
        }

        // The shell sets the umask and then exec puts dotnet in its place, so the Kill below
        // reaches the server itself. The argument after the script arrives as $0.
        var start = new ProcessStartInfo(
            "sh", ["-c", "umask 022 && exec dotnet \"$0\" --urls http://127.0.0.1:0", typeof(Backend).Assembly.Location])
        {
            Environment = { ["VARLO_SERVER_HOME"] = home },
            RedirectStandardOutput = true,
        };
        using var server = Process.Start(start)!;
        try
        {
            // Waits until the server listens; the end of its output also ends the loop, so a
            // server that dies early does not hang the test.
            while (await server.StandardOutput.ReadLineAsync() is { } line && !line.Contains("Now listening on:", StringComparison.Ordinal))
            {
            }

            var files = Directory.GetFiles(home).Select(file => (Path.GetFileName(file), File.GetUnixFileMode(file) & Others));
            // The files are listed while the server runs, because SQLite normally removes the -wal
            // and -shm files when the last connection closes.
            Assert.Equal(["server.db", "server.db-shm", "server.db-wal"], files.Select(file => file.Item1).Order());
            Assert.All(files, file => Assert.Equal((file.Item1, UnixFileMode.None), file));
            // A folder that was given keeps its 755, and one that the server made has 700.
            Assert.Equal(folderIsGiven ? OpenToAll : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(home));
        }
        finally
        {
            server.Kill();
            // The process must be gone before Dispose deletes the folder that it writes to.
            await server.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Each case puts the link at one of the names that the database uses, so a change of mode that
    /// follows links would show on the file elsewhere.
    /// </summary>
    [Theory]
    [InlineData("server.db-wal")]
    [InlineData("server.db-shm")]
    [InlineData("server.db-journal")]
    [InlineData("server.db")]
    [UnsupportedOSPlatform("windows")]
    public void The_server_tightens_no_file_that_a_link_in_its_folder_leads_to(string linked)
    {
        const UnixFileMode Shared = (UnixFileMode)0b_110_100_100;
        const string Content = "a file of the server's user, elsewhere";
        var home = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        var elsewhere = Path.Combine(folder, "elsewhere");
        File.WriteAllText(elsewhere, Content);
        File.SetUnixFileMode(elsewhere, Shared);
        File.CreateSymbolicLink(Path.Combine(home, linked), elsewhere);

        try
        {
            ServerDatabase.Open(home).Dispose();
        }
        catch (SqliteException)
        {
            // The database does not open through a link that it did not make; what matters is what it left alone.
        }

        // Mode and content are compared whether or not the database opened.
        Assert.Equal((Shared, Content), (File.GetUnixFileMode(elsewhere), File.ReadAllText(elsewhere)));
    }

    /// <summary>
    /// Deleting recursively removes a symbolic link itself and does not follow it, so the link
    /// tests clean up the same way.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>What the server says when it will not start; empty when it would.</summary>
    private async Task<string> RefusalToStart(string[] args)
    {
        try
        {
            // Building is enough to have the settings checked, and no server is run. An exception
            // other than BadSettingException passes through and fails the test.
            await ServerHost.Build(args, folder).DisposeAsync();
            return "";
        }
        catch (BadSettingException refused)
        {
            return refused.Message;
        }
    }
}
