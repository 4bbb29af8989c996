/*
 * Answers the client's HTTP calls in memory, so tests need no network: a player registers, gets a
 * token, and sends scores with it.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Voltaro.Engine.Tests.Platform;

/// <summary>The online service as the client sees it: registers players and takes scores from known tokens.</summary>
internal sealed class FakeLeaderboardService : HttpMessageHandler
{
    /// <summary>
    /// Guards the tokens, the scores and the registration count while a request is handled, as
    /// requests and the test may run on different threads.
    /// </summary>
    private readonly object _gate = new();
    private readonly HashSet<string> _tokens = new(StringComparer.Ordinal);
    private readonly List<long> _scores = new();

    public int Registrations { get; private set; }

    public IReadOnlyList<long> Scores
    {
        // Hands out a copy, so a caller can walk it while further scores arrive.
        get { lock (_gate) return _scores.ToList(); }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        string path = request.RequestUri!.AbsolutePath;
        // Read before the lock is taken, because C# allows no await inside one.
        string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(ct);
        lock (_gate)
        {
            if (request.Method == HttpMethod.Post && path.EndsWith("/players", StringComparison.Ordinal))
            {
                Registrations++;
                string token = "token-" + Registrations;
                _tokens.Add(token);
                return Json($"{{\"playerId\": \"P{Registrations}\", \"token\": \"{token}\"}}");
            }
            if (request.Method == HttpMethod.Post && path.EndsWith("/scores", StringComparison.Ordinal))
            {
                // Checked before the body is parsed, so a request with a missing or unknown token
                // gets 401 and records nothing.
                if (request.Headers.Authorization?.Parameter is not { } t || !_tokens.Contains(t)) return new HttpResponseMessage(HttpStatusCode.Unauthorized);
                using var doc = JsonDocument.Parse(body);
                _scores.Add(doc.RootElement.GetProperty("score").GetInt64());
                return Json("{}");
            }
        }
        return new HttpResponseMessage(HttpStatusCode.NotFound);
    }

    private static HttpResponseMessage Json(string text) =>
        new(HttpStatusCode.OK) { Content = new StringContent(text, Encoding.UTF8, "application/json") };

    /// <summary>Waits (in real time) until the service holds <paramref name="count"/> scores.</summary>
    public bool WaitForScores(int count, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (Scores.Count < count && DateTime.UtcNow < until) Thread.Sleep(10);
        // Counts once more after the loop, so a score that lands right at the limit still passes.
        // More scores than asked for also pass.
        return Scores.Count >= count;
    }
}
