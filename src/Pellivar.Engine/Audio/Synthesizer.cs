/*
 * Turns a sound definition into samples by adding up its layers and then scaling the sum. Render
 * validates the definition first, has Mix add each layer into one shared buffer, and only then
 * measures the peak, since layers can overlap and their sum is not known earlier. Each layer gets
 * a fresh Oscillator, whose phase, noise and string state advance by one step per sample, so
 * samples must be drawn in order.
 */
namespace Pellivar.Engine.Audio;

/// <summary>Renders sound definitions into mono clips. Pure and thread-safe: the same definition always gives the same samples.</summary>
public static class Synthesizer
{
    /// <summary>The clip <paramref name="definition"/> describes, named <paramref name="name"/>.</summary>
    public static AudioClip Render(SoundDefinition definition, string name)
    {
        ArgumentNullException.ThrowIfNull(definition);
        definition.Validate(name);
        var rate = definition.SampleRate;
        var buffer = new float[Math.Max(1, (int)MathF.Round(definition.Duration * rate))];
        foreach (var layer in definition.Layers) Mix(layer, definition, buffer);

        var peak = 0f;
        foreach (var s in buffer)
        {
            if (!float.IsFinite(s)) throw new SoundDefinitionException($"{name}: the sound does not render to finite samples");
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // Scales the loudest sample to the definition's peak: a measured 2.5 with a wanted 0.5
        // gives a gain of 0.2. A silent buffer is left alone, as its peak of 0 would be a divisor.
        if (peak > 0f)
        {
            var gain = definition.Peak / peak;
            for (var i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i] * gain, -1f, 1f);
        }
        return AudioClip.Create(name, buffer, channels: 1, rate);
    }

    private static void Mix(SoundLayer layer, SoundDefinition definition, float[] buffer)
    {
        var rate = definition.SampleRate;
        var first = (int)MathF.Round(layer.Start * rate);
        var seconds = layer.Duration ?? definition.Duration - layer.Start;
        // A layer that runs past the end is cut: at 1000 samples per second, a 0.5 s layer
        // starting at 0.9 s of a 1 s sound gets 100 samples. The envelope and sweep are then
        // fitted to those 0.1 s.
        var count = Math.Min((int)MathF.Round(seconds * rate), buffer.Length - first);
        if (count <= 0) return;
        var length = count / (float)rate;
        var oscillator = new Oscillator(layer, rate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            var frequency = FrequencyAt(layer, t / length);
            var sample = oscillator.Next(frequency);
            var level = layer.Envelope.LevelAt(t, length) * MathF.Exp(-layer.Decay * t);
            buffer[first + i] += sample * level * layer.Volume;
        }
    }

    private static float FrequencyAt(SoundLayer layer, float progress)
    {
        if (layer.FrequencyEnd is not { } end) return layer.Frequency;
        // Halfway from 200 to 800 Hz the linear sweep gives 500; the other multiplies by equal
        // ratios and gives 400.
        return layer.Sweep == PitchSweep.Linear
            ? layer.Frequency + (end - layer.Frequency) * progress
            : layer.Frequency * MathF.Pow(end / layer.Frequency, progress);
    }

    /// <summary>One layer's source of raw samples in [-1, 1].</summary>
    private sealed class Oscillator
    {
        private readonly Waveform _wave;
        private readonly int _rate;
        private readonly float _damping;
        private readonly float[]? _string;
        private uint _noise;
        private double _phase;
        private int _stringIndex;

        public Oscillator(SoundLayer layer, int rate)
        {
            _wave = layer.Wave;
            _rate = rate;
            _damping = Math.Clamp(layer.Damping, 0f, 1f);
            // The low bit is forced on because the shifts in NextNoise would keep a state of 0 at
            // 0 forever; seed 0 starts at 1.
            _noise = (uint)layer.Seed * 2654435761u | 1u;
            if (_wave == Waveform.Pluck)
            {
                // A plucked string: a delay line one period long, started as a burst of noise.
                _string = new float[Math.Max(2, (int)MathF.Round(rate / layer.Frequency))];
                for (var i = 0; i < _string.Length; i++) _string[i] = NextNoise();
            }
        }

        public float Next(float frequency)
        {
            var phase = (float)_phase;
            // Phase counts cycles and wraps below 1, so 0.75 plus 0.5 becomes 0.25. Accumulating
            // it keeps the wave continuous while the frequency sweeps.
            _phase = (_phase + frequency / _rate) % 1.0;
            return _wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
                Waveform.Square => phase < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
                Waveform.Saw => 2f * phase - 1f,
                Waveform.Noise => NextNoise(),
                Waveform.Pluck => NextPluck(),
                _ => 0f,
            };
        }

        /// <summary>
        /// Plays the slot's old value and stores a damped one for the next pass. With damping 0.5,
        /// a 1 followed by a 0 becomes 0.75; damping 0 repeats the burst unchanged. Pitch comes
        /// from the line's length, not from the frequency given to Next.
        /// </summary>
        private float NextPluck()
        {
            var line = _string!;
            var here = line[_stringIndex];
            var next = line[(_stringIndex + 1) % line.Length];
            // Averaging neighbours is the low-pass that makes the string lose its brightness.
            line[_stringIndex] = here + _damping * (0.5f * (here + next) - here);
            _stringIndex = (_stringIndex + 1) % line.Length;
            return here;
        }

        private float NextNoise()
        {
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            return _noise / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
