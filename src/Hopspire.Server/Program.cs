using Hopspire.Server;

await LeaderboardServer.Build(args).RunAsync();

/// <summary>The entry point, named for the test host.</summary>
public partial class Program;
