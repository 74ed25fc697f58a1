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

    [XvfbFact(needsXdotool: true)]
    public void A_swallowed_product_is_heard_in_the_mixed_sound()
    {
        var home = Path.Combine(m_Folder, "home");
        var pipe = Path.Combine(m_Folder, "mix.fifo");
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
        // ./play builds the game; the run below starts the built executable itself, so only it sees the new HOME.
        var build = GameProcess.Play(false, null, "--headless", "--frames", "1");
        Assert.True(build.ExitCode == 0, build.Output);

        using var capture = new MixCapture(pipe);
        // Level 1: the hole creeps right from its start and swallows the product 5.6 units east of it. The run signs in
        // offline: the drag below is timed from the window's appearance, and a sign-in's round trip must not eat into it.
        var run = GameProcess.RunScriptUnderXvfb($$"""
            log=$(mktemp)
            HOME='{{home}}' dotnet src/Game.Desktop/bin/Release/net10.0/linux-x64/Game.Desktop.dll --level 1 --offline --frames 900 --window 540x960 > "$log" 2>&1 &
            game=$!
            for i in $(seq 1 100); do wid=$(xdotool search --name '^Hole Feast$' 2>/dev/null | head -n 1); [ -n "$wid" ] && break; sleep 0.2; done
            [ -n "$wid" ] || { echo "no window"; cat "$log"; kill $game; exit 1; }
            # The press must come once the level takes input: a loaded machine can take seconds to get there.
            for i in $(seq 1 150); do grep -q 'Level 1 interactive.' "$log" && break; sleep 0.2; done
            sleep 0.3
            xdotool mousemove --window $wid 270 480; sleep 0.2; xdotool mousedown 1; sleep 0.2
            for s in 2 4 6 8; do xdotool mousemove --window $wid $((270 + s)) $((480 + s / 6)); sleep 0.1; done
            sleep 14
            xdotool mouseup 1
            wait $game
            status=$?
            cat "$log"
            exit $status
            """);
        var bursts = capture.Finish();
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Sound device opened.", run.Output);
        Assert.Matches(@"Level 1 played: .*, [1-9]\d* products eaten", run.Output);
        Assert.True(bursts.Count > 0, $"nothing but silence in {capture.BytesRead} bytes of mixed sound\n{run.Output}");

        // The level's first sounds are the loading curtain's; a swallow follows: its loudness over time is that of a swallow clip.
        var matches = bursts.Take(4).Select(heard => new[] { "EatNormal", "EatTarget", "BoosterSizeUp" }
            .Select(name => (Name: name, Match: Envelope.BestMatch(heard, Clip(name)), heard.Length))
            .OrderByDescending(m => m.Match).First()).ToArray();
        Assert.True(matches.Any(m => m.Name is "EatNormal" or "EatTarget" && m.Match > 0.9),
            $"the first sounds match {string.Join(", ", matches.Select(b => $"{b.Name} {b.Match:F2} ({b.Length} samples)"))}");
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
        private const int MaxBursts = 8;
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
