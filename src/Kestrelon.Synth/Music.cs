using NAudio.Dsp;
using NAudio.Wave;

namespace Kestrelon.Synth;

/// <summary>
/// Renders a score into a stereo loop: each track on its own sequencer, a shared room (reverb) fed by
/// each track's send, the tail past the loop's end folded back onto its start so the loop has no seam.
/// </summary>
public static class MusicRenderer
{
    public static Rendered Render(Score score, IReadOnlyDictionary<string, Patch> patches, int sampleRate, double levelDb, string file)
    {
        var loopFrames = (int)Math.Round(score.LoopSeconds * sampleRate);
        var totalFrames = loopFrames + (int)(score.Tail * sampleRate);
        var format = WaveFormat.CreateIeeeFloatWaveFormat(sampleRate, 2);
        var tracks = new List<(Instrument Instrument, Sequencer Sequencer)>();
        var spb = score.SecondsPerBeat;
        foreach (var instrument in score.Instruments)
        {
            if (!patches.TryGetValue(instrument.Patch, out var patch))
            {
                throw new RecipeException($"{file}: instrument '{instrument.Name}' plays patch '{instrument.Patch}', which is not in the instruments file");
            }

            var seq = new Sequencer(format);
            var humanise = new Random(instrument.Name.Length * 7919);
            foreach (var note in score.Tracks[instrument.Name])
            {
                // A little space between notes, and a slightly uneven touch, so lines breathe.
                var gate = note.Beats * spb * (instrument.Role is Role.Chord ? 0.98 : 0.9);
                var touch = instrument.Role is Role.Hit or Role.Arp ? (humanise.NextDouble() - 0.5) * 2 : 0;
                PatchRenderer.Schedule(seq, patch, note.Beat * spb, Notes.FromMidi(note.Midi), gate, instrument.Gain + note.Gain + touch, sampleRate, (float)instrument.Pan);
            }

            tracks.Add((instrument, seq));
        }

        // Tracks render in parallel, each into its own buffer; the mix and the room's send add them up after.
        // A share of the cores only: the game's main thread keeps drawing while this runs.
        var rendered = new float[tracks.Count][];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) };
        Parallel.For(0, tracks.Count, options, t =>
        {
            var buffer = new float[totalFrames * 2];
            tracks[t].Sequencer.Read(buffer);
            rendered[t] = buffer;
        });

        var mix = new float[totalFrames * 2];
        var send = new float[totalFrames * 2];
        for (var t = 0; t < tracks.Count; t++)
        {
            var part = rendered[t];
            var wet = (float)tracks[t].Instrument.Reverb;
            for (var i = 0; i < part.Length; i++)
            {
                mix[i] += part[i];
                send[i] += part[i] * wet;
            }
        }

        new Room(sampleRate).Process(send);
        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] += send[i];
        }

        // Whatever sounds past the end belongs to the loop's start when it plays again.
        var loop = new float[loopFrames * 2];
        Array.Copy(mix, loop, loop.Length);
        for (var i = loop.Length; i < mix.Length; i++)
        {
            loop[(i - loop.Length) % loop.Length] += mix[i];
        }

        // Music is judged over its whole length, not its loudest moment.
        var rms = Master.RmsDb(loop);
        if (rms > -150)
        {
            var g = (float)Math.Pow(10, (levelDb - rms) / 20);
            for (var i = 0; i < loop.Length; i++)
            {
                loop[i] *= g;
            }
        }

        Master.Limit(loop, 2, sampleRate, 0.2, wrap: true);
        return new Rendered(loop, 2, sampleRate);
    }

    /// <summary>A small stereo room: four damped combs and two all-passes a side (Schroeder's design).</summary>
    private sealed class Room
    {
        private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
        private static readonly int[] AllPassLengths = [556, 441];
        private const int Spread = 23;
        private readonly Side left;
        private readonly Side right;

        public Room(int sampleRate)
        {
            var scale = sampleRate / 44100.0;
            left = new Side(scale, 0);
            right = new Side(scale, Spread);
        }

        public void Process(float[] stereo)
        {
            for (var i = 0; i < stereo.Length; i += 2)
            {
                var input = (stereo[i] + stereo[i + 1]) * 0.5f;
                stereo[i] = left.Process(input);
                stereo[i + 1] = right.Process(input);
            }
        }

        private sealed class Side
        {
            private readonly DelayLine[] combs;
            private readonly int[] combDelay;
            private readonly float[] damp;
            private readonly DelayLine[] allPasses;
            private readonly int[] allPassDelay;

            public Side(double scale, int spread)
            {
                combDelay = [.. CombLengths.Select(l => (int)((l + spread) * scale))];
                combs = [.. combDelay.Select(d => new DelayLine(d))];
                damp = new float[combs.Length];
                allPassDelay = [.. AllPassLengths.Select(l => (int)((l + spread) * scale))];
                allPasses = [.. allPassDelay.Select(d => new DelayLine(d))];
            }

            public float Process(float input)
            {
                const float Feedback = 0.82f;
                const float Damping = 0.3f;
                var sum = 0f;
                for (var c = 0; c < combs.Length; c++)
                {
                    var delayed = combs[c].Read(combDelay[c]);
                    damp[c] = (delayed * (1 - Damping)) + (damp[c] * Damping);
                    combs[c].Write(DenormalGuard.Flush((input * 0.1f) + (damp[c] * Feedback)));
                    sum += delayed;
                }

                for (var a = 0; a < allPasses.Length; a++)
                {
                    var delayed = allPasses[a].Read(allPassDelay[a]);
                    allPasses[a].Write(DenormalGuard.Flush(sum + (delayed * 0.5f)));
                    sum = delayed - sum;
                }

                return sum;
            }
        }
    }
}
