using System.Diagnostics;
using System.Runtime.InteropServices;
using ContentBuilder.Art;
using ContentBuilder.Procedural;

namespace EndToEnd;

/// <summary>
/// The game's mixed sound, heard through ALSA's file plugin: the default device writes every mixed sample into a
/// named pipe that the test reads as it comes (the device is unpaced, so a file would grow by gigabytes).
/// </summary>
public sealed class SoundCaptureTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("e2e-sound-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    // The built executable that ./play makes: only the game started below sees the HOME with the capture device.
    private static string ReleaseGame => Path.Combine(GameProcess.RepositoryRoot, "src/Game.Desktop/bin/Release/net10.0/linux-x64/Game.Desktop.dll");

    private static readonly string[] Swallows = ["EatNormal", "EatTarget", "BoosterSizeUp"];

    [XvfbFact(needsXdotool: true)]
    public void A_swallowed_product_is_heard_in_the_mixed_sound()
    {
        // Level 1: the hole creeps right from its start and swallows the product 5.6 units east of it. The music is
        // switched off in the settings the game keeps, so that only the level's effects are heard.
        var (bursts, log) = Capture(game =>
        {
            game.WaitFor("Level 1 interactive.");
            game.MoveTo(270, 480);
            game.Press();
            foreach (var s in new[] { 2, 4, 6, 8 }) game.MoveTo(270 + s, 480 + s / 6);
            var deadline = DateTime.UtcNow + GameProcess.HangLimit;
            for (var p = game.Probe(); p.Eaten < 1; p = game.Probe())
                Assert.True(DateTime.UtcNow < deadline && p.Status is "ReadyToStart" or "Ongoing", $"nothing was swallowed: {p}\n{game.Log}");
            game.Release();
            game.Settle();
        }, "--level", "1");
        Assert.Matches(@"Level 1 played: .*, [1-9]\d* products eaten", log);

        // The level's first sounds are the loading curtain's; a swallow follows: its loudness over time is that of a swallow clip.
        var matches = Best(bursts, Swallows);
        Assert.True(matches.Any(m => m.Name is "EatNormal" or "EatTarget" && m.Match > 0.9),
            $"the first sounds match {string.Join(", ", matches.Select(b => $"{b.Name} {b.Match:F2} ({b.Length} samples)"))}");
    }

    [XvfbFact(needsXdotool: true)]
    public void A_click_on_a_home_tab_is_heard_in_the_mixed_sound()
    {
        // A returning player at home (a first headless run makes one), with the music off: the shop tab's click.
        var (bursts, log) = Capture(game =>
        {
            game.WaitFor("Home popup DailySign shown");
            game.Settle();
            game.Click(485, 147);
            var mark = game.Mark;
            game.Click(80, 910);
            game.WaitFor("Home page 0 chosen", mark);
            game.Settle();
        }, "--offline");
        Assert.Contains("Home page 0 chosen", log);
        var matches = Best(bursts, ["ButtonClick", "Switch"]);
        Assert.True(matches.Any(m => m.Name == "ButtonClick" && m.Match > 0.9),
            $"the sounds heard match {string.Join(", ", matches.Select(b => $"{b.Name} {b.Match:F2} ({b.Length} samples)"))}\n{log}");
    }

    /// <summary>For each of the first sounds heard, the clip of the names it matches best.</summary>
    private static (string Name, double Match, int Length)[] Best(List<float[]> bursts, string[] names)
        => bursts.Take(MixCapture.MaxBursts).Select(heard => names
            .Select(name => (Name: name, Match: Envelope.BestMatch(heard, Clip(name)), heard.Length))
            .OrderByDescending(m => m.Match).First()).ToArray();

    /// <summary>
    /// Runs the built game in a window with its mixed sound going into a pipe the test reads, the music switched
    /// off, drives it, stops it, and returns the sounds heard and the log.
    /// </summary>
    private (List<float[]> Bursts, string Log) Capture(Action<WindowGame> drive, params string[] args)
    {
        var home = Path.Combine(m_Folder, "home");
        var pipe = Path.Combine(m_Folder, "mix.fifo");
        var data = Path.Combine(m_Folder, "data");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), $$"""
            pcm.!default {
              type file
              slave.pcm "null"
              file "{{pipe}}"
              format "raw"
            }
            """);
        Assert.Equal(0, Run("mkfifo", pipe));
        // ./play builds the game (a returning player's first run, headless and silent, when the test needs one).
        var build = GameProcess.Play(false, null, "--headless", "--data-dir", data, "--offline", "--frames", "40", "--no-audio", "--level", "6");
        Assert.True(build.ExitCode == 0, build.Output);
        var store = new Engine.Storage.SaveStore(data);
        store.Open(Game.Data.SaveDataHelper.DefaultFileName).Save(Game.Data.Constant.Setting.MusicMuted, true);
        Assert.True(store.WriteAll());

        using var capture = new MixCapture(pipe);
        string log;
        using (var game = WindowGame.Start(ReleaseGame, new Dictionary<string, string> { ["HOME"] = home },
                   [.. args, "--data-dir", data, "--shots", Path.Combine(m_Folder, "shots"), "--window", "540x960"]))
        {
            game.WaitFor("Sound device opened.");
            drive(game);
            Assert.Equal(0, game.Stop());
            log = game.Log;
        }
        var bursts = capture.Finish();
        Assert.True(bursts.Count > 0, $"nothing but silence in {capture.BytesRead} bytes of mixed sound\n{log}");
        return (bursts, log);
    }

    /// <summary>A synthesized clip of the game's sound library as samples at its own rate.</summary>
    private static (float[] Samples, int Rate) Clip(string name)
    {
        var wav = SoundLibrary.Create(name)!;
        var pcm = MemoryMarshal.Cast<byte, short>(wav.AsSpan(44));
        return (pcm.ToArray().Select(s => s / 32768f).ToArray(), Synth.SampleRate);
    }

    private static int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        if (!process.WaitForExit(TimeSpan.FromSeconds(10))) process.Kill();
        return process.ExitCode;
    }

    /// <summary>
    /// Reads the device's stream (32-bit float, two channels) from the pipe as fast as it comes and keeps only the
    /// sounding stretches, as left-channel samples.
    /// </summary>
    private sealed class MixCapture : IDisposable
    {
        public const int MaxBursts = 8;
        private readonly string m_Pipe;
        private readonly Thread m_Reader;
        private readonly List<float[]> m_Bursts = new();

        public MixCapture(string pipe)
        {
            m_Pipe = pipe;
            m_Reader = new Thread(Read) { IsBackground = true, Name = "mix capture" };
            m_Reader.Start();
        }

        public long BytesRead { get; private set; }

        private void Read()
        {
            using var stream = new FileStream(m_Pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            var buffer = new byte[1 << 20];
            var burst = new List<float>();
            var quietFrames = 0;
            int read;
            var carry = 0;
            while ((read = stream.Read(buffer, carry, buffer.Length - carry)) > 0)
            {
                BytesRead += read;
                var usable = (carry + read) / 8 * 8;
                var frames = MemoryMarshal.Cast<byte, float>(buffer.AsSpan(0, usable));
                if (m_Bursts.Count < MaxBursts)
                {
                    if (burst.Count == 0 && buffer.AsSpan(0, usable).IndexOfAnyExcept((byte)0) < 0) { }
                    else
                    {
                        for (var i = 0; i < frames.Length; i += 2)
                        {
                            var left = frames[i];
                            if (left != 0f)
                            {
                                burst.Add(left);
                                quietFrames = 0;
                            }
                            else if (burst.Count > 0 && ++quietFrames > 4800)
                            {
                                // A tenth of a second of silence ends a sound.
                                m_Bursts.Add(burst.ToArray());
                                burst.Clear();
                            }
                            else if (burst.Count > 0) burst.Add(0f);
                        }
                    }
                }
                carry = carry + read - usable;
                if (carry > 0) Buffer.BlockCopy(buffer, usable, buffer, 0, carry);
            }
            if (burst.Count > 0) m_Bursts.Add(burst.ToArray());
        }

        /// <summary>The sounds heard, once the game has closed its end of the pipe.</summary>
        public List<float[]> Finish()
        {
            // A game that never opened the device leaves the reader waiting for a writer: be that writer.
            if (!m_Reader.Join(TimeSpan.FromSeconds(5)))
            {
                using (new FileStream(m_Pipe, FileMode.Open, FileAccess.Write)) { }
                m_Reader.Join(TimeSpan.FromSeconds(30));
            }
            return m_Bursts.Select(b => TrimTail(b)).ToList();
        }

        private static float[] TrimTail(float[] b)
        {
            var end = b.Length;
            while (end > 0 && b[end - 1] == 0f) end--;
            return b[..end];
        }

        public void Dispose() => Finish();
    }

    /// <summary>Loudness over time in five-millisecond steps, compared by correlation (volume does not matter).</summary>
    private static class Envelope
    {
        /// <summary>The best correlation of a heard sound with a clip, over the device rates the back-end may have chosen.</summary>
        public static double BestMatch(float[] heard, (float[] Samples, int Rate) clip)
            => new[] { 44100, 48000 }.Max(rate => Correlate(Of(heard, rate), Of(clip.Samples, clip.Rate)));

        private static double[] Of(float[] samples, int rate)
        {
            var step = rate / 200;
            var first = Array.FindIndex(samples, s => Math.Abs(s) > 1e-4f);
            if (first < 0) return Array.Empty<double>();
            var windows = new List<double>();
            for (var i = first; i + step <= samples.Length; i += step)
            {
                var sum = 0.0;
                for (var j = i; j < i + step; j++) sum += samples[j] * samples[j];
                windows.Add(Math.Sqrt(sum / step));
            }
            return windows.ToArray();
        }

        private static double Correlate(double[] a, double[] b)
        {
            // The clip's length decides: a heard sound cut short or run into the next one scores low.
            var n = Math.Max(a.Length, b.Length);
            if (n < 4) return 0;
            double At(double[] x, int i) => i < x.Length ? x[i] : 0;
            double ma = 0, mb = 0;
            for (var i = 0; i < n; i++) { ma += At(a, i); mb += At(b, i); }
            ma /= n;
            mb /= n;
            double sab = 0, saa = 0, sbb = 0;
            for (var i = 0; i < n; i++)
            {
                var da = At(a, i) - ma;
                var db = At(b, i) - mb;
                sab += da * db;
                saa += da * da;
                sbb += db * db;
            }
            return saa <= 0 || sbb <= 0 ? 0 : sab / Math.Sqrt(saa * sbb);
        }
    }
}
