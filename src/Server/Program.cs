/*
 * Starts the game service from environment variables, which command-line options override, and
 * exits with 1 before building the server when an option is unknown or no database is named.
 */
using Server;

// Usage: Server [--db CONNECTION] [--urls http://HOST:PORT]; GOLF_SERVER_DB and ASPNETCORE_URLS work too.
string? db = Environment.GetEnvironmentVariable("GOLF_SERVER_DB");
string urls = Environment.GetEnvironmentVariable("ASPNETCORE_URLS") ?? "http://127.0.0.1:8080";
for (int i = 0; i < args.Length; i++)
{
    // Taking the value with ++i keeps the loop from reading it as an option; a final --db with no
    // value falls through to the error.
    if (args[i] == "--db" && i + 1 < args.Length) db = args[++i];
    else if (args[i] == "--urls" && i + 1 < args.Length) urls = args[++i];
    else { Console.Error.WriteLine($"Unknown option '{args[i]}'. Options: --db CONNECTION --urls URLS"); return 1; }
}
if (string.IsNullOrEmpty(db))
{
    Console.Error.WriteLine("The server needs a PostgreSQL connection: --db or GOLF_SERVER_DB (for example Host=127.0.0.1;Username=golf;Database=golf).");
    return 1;
}
var app = ServerApp.Build(db, urls.Split(';', StringSplitOptions.RemoveEmptyEntries));
Console.WriteLine($"Game service listening on {urls}");
app.Run();
return 0;
