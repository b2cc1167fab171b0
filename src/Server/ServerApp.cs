using Engine.Platform;
using Npgsql;

namespace Server;

/// <summary>
/// The game service over HTTP: POST /api/OPERATION with the player in X-Golf-Player, the device in X-Golf-Device and
/// the token as a bearer token; the JSON body and reply are those of the embedded service. Kept in PostgreSQL.
/// Errors answer with a plain status and message; request bodies are limited in size; tokens are never logged.
/// </summary>
public static class ServerApp
{
    public static WebApplication Build(string connectionString, string[] urls, bool quiet = false)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { EnvironmentName = "Production" });
        builder.Logging.ClearProviders();
        if (!quiet) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = ServiceApi.MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });

        var source = NpgsqlDataSource.Create(connectionString);
        var store = new ServiceStore(() => source.OpenConnection(), SqlDialect.Postgres);
        var app = builder.Build();
        var log = app.Logger;
        var api = new ServiceApi(store, m => log.LogError("{Message}", m));

        app.UseExceptionHandler(e => e.Run(async ctx =>
        {
            ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
            ctx.Response.ContentType = "text/plain";
            await ctx.Response.WriteAsync("server error");
        }));

        app.MapPost("/api/{op}", async (string op, HttpContext ctx) =>
        {
            if (ctx.Request.ContentLength > ServiceApi.MaxRequestBytes) return Plain(StatusCodes.Status413PayloadTooLarge, "request too large");
            byte[] body;
            try
            {
                using var mem = new MemoryStream();
                await ctx.Request.Body.CopyToAsync(mem, ctx.RequestAborted);
                body = mem.ToArray();
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                return Plain(StatusCodes.Status413PayloadTooLarge, "request too large");
            }
            string player = ctx.Request.Headers[ServiceHeaders.Player].ToString();
            string device = ctx.Request.Headers[ServiceHeaders.Device].ToString();
            string auth = ctx.Request.Headers.Authorization.ToString();
            string token = auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth[7..].Trim() : "";
            // The rules run synchronously on the database; keep them off the request thread.
            var (status, reply) = await Task.Run(() => api.Handle(op, new Caller(player, token, device), body));
            ctx.Response.StatusCode = status;
            return Results.Bytes(reply, "application/json");
        });
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapFallback(() => Plain(StatusCodes.Status404NotFound, "not found"));
        app.Lifetime.ApplicationStopped.Register(source.Dispose);
        return app;
    }

    private static IResult Plain(int status, string text) => Results.Text(text, "text/plain", statusCode: status);
}
