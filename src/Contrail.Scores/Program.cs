/*
 * Runs as a verifier when the first argument asks for it, otherwise starts the scores service;
 * options that cannot be used exit with 2.
 */
using Contrail.Scores.Hosting;
using Contrail.Scores.Verification;

if (args.Length > 0 && args[0] == VerifierProtocol.Argument) return VerifierMain.Run();

ScoresOptions options;
try
{
    options = ScoresOptions.From(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
var app = await ScoresApp.StartAsync(args, options, CancellationToken.None);
await app.WaitForShutdownAsync();
return 0;
