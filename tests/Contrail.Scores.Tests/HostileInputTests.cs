using System.Buffers.Binary;
using System.Net;
using Contrail.Engine.Mathematics;
using Contrail.Game.Replays;

namespace Contrail.Scores.Tests;

public class HostileInputTests
{
    /// <summary>Flipped bits, cut ends, spliced runs, garbage and edits with the checksum put right.</summary>
    private static byte[] Damaged(SharedRandom draw, byte[] whole, byte[] other)
    {
        var r = (byte[])whole.Clone();
        switch (draw.Range(6))
        {
            case 0:
                for (int i = 0, n = 1 + draw.Range(8); i < n; i++) r[draw.Range(r.Length)] ^= (byte)(1 << draw.Range(8));
                return r;
            case 1:
                return r[..draw.Range(r.Length)];
            case 2:
                var garbage = new byte[draw.Range(4096)];
                for (int i = 0; i < garbage.Length; i++) garbage[i] = (byte)draw.NextUInt();
                return garbage;
            case 3:
                int cut = draw.Range(Math.Min(r.Length, other.Length));
                return ReplayBytes.FixChecksum([.. r.AsSpan(0, cut), .. other.AsSpan(cut)]);
            default:
                for (int i = 0, n = 1 + draw.Range(4); i < n; i++) r[draw.Range(r.Length - 16)] = (byte)draw.NextUInt();
                return ReplayBytes.FixChecksum(r);
        }
    }

    [Fact]
    public async Task A_thousand_damaged_replays_never_get_a_server_error_and_all_are_answered()
    {
        await using var service = await ScoresService.StartAsync(workers: 4, queue: 1024);
        var whole = Replays.OneRun;
        var other = Replays.AnotherRun;
        var draw = new SharedRandom(2026);
        var bodies = Enumerable.Range(0, 1000).Select(_ => Damaged(draw, whole, other)).ToArray();
        var statuses = new HttpStatusCode[bodies.Length];
        await Parallel.ForAsync(0, bodies.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            using var answer = await service.SubmitAsync(bodies[i], Replays.NewKey());
            statuses[i] = answer.StatusCode;
            string text = await answer.Content.ReadAsStringAsync(ct);
            Assert.DoesNotContain("   at ", text);
        });
        Assert.All(statuses, s => Assert.True((int)s < 500 || s == HttpStatusCode.ServiceUnavailable, $"answered {(int)s}"));
        Assert.Contains(HttpStatusCode.UnprocessableEntity, statuses);
        // The service is still whole afterwards. (An edit that leaves the run itself unchanged, such as a wall-clock
        // tick, may have been accepted: then the untouched original counts as the same run, so a new one is sent.)
        Assert.Equal(HttpStatusCode.Created, (await service.SubmitAsync(ReplayMaker.Record(seed: 17), Replays.NewKey())).StatusCode);
    }

    [Fact]
    public async Task Damaged_starting_states_of_later_runs_are_refused_never_a_server_error_nor_another_run()
    {
        await using var service = await ScoresService.StartAsync(workers: 4, queue: 1024);
        var whole = Replays.LaterRun;
        int carried = ReplayBytes.CarriedStart(whole);
        int length = BinaryPrimitives.ReadInt32LittleEndian(whole.AsSpan(carried - 4));
        var draw = new SharedRandom(2027);
        // Bytes of the starting state set at random, the checksum put right: every value its reader can meet.
        var bodies = Enumerable.Range(0, 300).Select(_ =>
        {
            var r = (byte[])whole.Clone();
            for (int k = 0, n = 1 + draw.Range(6); k < n; k++) r[carried + draw.Range(length)] = (byte)draw.NextUInt();
            return ReplayBytes.FixChecksum(r);
        }).ToArray();
        var statuses = new HttpStatusCode[bodies.Length];
        await Parallel.ForAsync(0, bodies.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            using var answer = await service.SubmitAsync(bodies[i], Replays.NewKey());
            statuses[i] = answer.StatusCode;
            Assert.DoesNotContain("   at ", await answer.Content.ReadAsStringAsync(ct));
        });
        Assert.All(statuses, s => Assert.True(s is HttpStatusCode.UnprocessableEntity or HttpStatusCode.Created, $"answered {(int)s}"));
        // An edit that changes nothing the run reads flies the same run: the first is listed, every later one is
        // that run again from another player, so it is refused; the run itself from yet another player as well.
        Assert.InRange(statuses.Count(s => s == HttpStatusCode.Created), 0, 1);
        var original = await service.SubmitAsync(whole, Replays.NewKey());
        Assert.Equal(statuses.Contains(HttpStatusCode.Created) ? HttpStatusCode.UnprocessableEntity : HttpStatusCode.Created, original.StatusCode);
    }

    [Fact]
    public async Task A_replay_that_takes_longer_than_the_processor_cap_is_stopped_and_the_verifier_starts_again()
    {
        // The recorded run, then many more idle frames on its game-over screen: still a whole file that
        // claims the run's end, but one that costs far more to fly than the cap allows.
        var run = ReplayFile.FromBytes(Replays.OneRun);
        string path = Path.Combine(Path.GetTempPath(), "contrail-long-" + Guid.NewGuid().ToString("N") + ".replay");
        using (var recorder = ReplayRecorder.Start(path, run.Header))
        {
            foreach (var frame in run.Frames) recorder.Record(frame);
            var last = run.Frames[^1];
            for (int i = 0; i < 85_000; i++) recorder.Record(last with { UtcTicks = last.UtcTicks + i });
            recorder.Finish(run.Outcome with { Frames = recorder.Frames });
        }
        byte[] slow = File.ReadAllBytes(path);
        File.Delete(path);

        await using var service = await ScoresService.StartAsync(workers: 1, cpuCap: TimeSpan.FromMilliseconds(500));
        var answer = await service.SubmitAsync(slow, Replays.NewKey());
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Contains("processor time", await answer.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.Created, (await service.SubmitAsync(Replays.OneRun, Replays.NewKey())).StatusCode);
    }

    [Fact]
    public async Task An_address_that_sends_too_fast_hears_429_and_a_full_queue_hears_503()
    {
        await using (var limited = await ScoresService.StartAsync(submitsPerMinute: 3))
        {
            var answers = new List<HttpStatusCode>();
            for (int i = 0; i < 5; i++) answers.Add((await limited.SubmitAsync("x"u8.ToArray(), Replays.NewKey())).StatusCode);
            Assert.Equal([HttpStatusCode.UnprocessableEntity, HttpStatusCode.UnprocessableEntity, HttpStatusCode.UnprocessableEntity,
                HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], answers);
        }
        await using var narrow = await ScoresService.StartAsync(workers: 1, queue: 1);
        var run = Replays.TwoRuns;
        var real = Replays.OneRun;
        var all = await Task.WhenAll(Enumerable.Range(0, 24).Select(async i =>
        {
            using var answer = await narrow.SubmitAsync(i % 2 == 0 ? real : run, Replays.NewKey());
            return answer.StatusCode;
        }));
        Assert.Contains(HttpStatusCode.ServiceUnavailable, all);
        Assert.DoesNotContain(HttpStatusCode.InternalServerError, all);
    }
}
