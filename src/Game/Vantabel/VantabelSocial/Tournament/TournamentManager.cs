namespace Wendhold.Social;

/// <summary>
/// The entry point of the tournament client: owns the one manager service and forwards to it. Call
/// <see cref="Init"/> once the social facade knows the player; before it completes the getters log
/// "TournamentManager is not initialized." and answer none.
/// </summary>
public static class TournamentManager
{
    static TournamentManagerService? s_Service;

    public static TournamentManagerService Service => s_Service ??= new TournamentManagerService();

    public static void Init(Action? onInitialized) => Service.Init(onInitialized);

    public static List<Tournament>? GetTournaments() => Service.GetTournaments();

    public static Tournament? GetTournamentById(int tournamentId) => Service.GetTournamentById(tournamentId);

    public static TournamentResult? GetTournamentResultById(int tournamentId) => Service.GetTournamentResultById(tournamentId);

    public static long GetServerTime() => Service.GetServerTime();

    public static void IsOnline(Action<bool>? onResult) => Service.IsOnline(onResult);

    public static event Action? OnTournamentsUpdated
    {
        add => Service.OnTournamentsUpdated += value;
        remove => Service.OnTournamentsUpdated -= value;
    }

    /// <summary>Forgets the service and the tournament events' handlers (a fresh process, in tests).</summary>
    internal static void ResetService()
    {
        s_Service = null;
        Tournament.ResetEvents();
        TournamentResult.ResetEvents();
        TournamentDataStore.ResetInstance();
    }
}
