using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrelon.Engine;
using Raylib_cs;

namespace Kestrelon.Desktop;

/// <summary>
/// Opens the sound device. Without one the game runs silently after one log line: the ALSA library's
/// own messages (it prints a page of them when no card exists) go to a handler of ours instead of the
/// console, and Raylib's warning is replaced by our line. Once open, a limiter on the final mix keeps a
/// busy moment from clipping.
/// </summary>
internal static unsafe class AudioOutput
{
    /// <summary>−1 dBFS: the mix never goes above it.</summary>
    private const float Ceiling = 0.891f;

    private static int alsaMessages;
    private static float limiterGain = 1f;
    private static float release;
    private static bool alsaQuieted;

    /// <summary>Messages the ALSA library sent to our handler (not the console).</summary>
    public static int AlsaMessages => alsaMessages;

    /// <summary>Tries to open the device; false (and one info line) when there is none.</summary>
    public static bool Open()
    {
        QuietAlsa();
        var before = TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(before);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("audio: no sound device found, the game runs silently");
            return false;
        }

        // Release over about 0.15 s at the device's rate (48 kHz or near it).
        release = MathF.Exp(-1f / (0.15f * 48000f));
        limiterGain = 1f;
        Raylib.AttachAudioMixedProcessor(&Limit);
        return true;
    }

    public static void Close()
    {
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.DetachAudioMixedProcessor(&Limit);
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// A peak limiter over the device's mixed float stereo: gain drops at once to hold a peak under the
    /// ceiling and recovers smoothly. Runs on the audio thread; allocates nothing.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Limit(void* buffer, uint frames)
    {
        var s = new Span<float>(buffer, (int)frames * 2);
        var g = limiterGain;
        for (var i = 0; i < s.Length; i += 2)
        {
            var peak = MathF.Max(MathF.Abs(s[i]), MathF.Abs(s[i + 1]));
            g = 1f - ((1f - g) * release);
            if (peak * g > Ceiling)
            {
                g = Ceiling / peak;
            }

            s[i] = Math.Clamp(s[i] * g, -Ceiling, Ceiling);
            s[i + 1] = Math.Clamp(s[i + 1] * g, -Ceiling, Ceiling);
        }

        limiterGain = g;
    }

    /// <summary>Points libasound's error output at <see cref="AlsaError"/>, where the library is present.</summary>
    private static void QuietAlsa()
    {
        if (alsaQuieted || !OperatingSystem.IsLinux())
        {
            return;
        }

        alsaQuieted = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            return;
        }

        // The handler is variadic in C; the fixed arguments come first on every ABI we run on, and the rest are ignored.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set)(&AlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void AlsaError(byte* file, int line, byte* function, int err, byte* fmt) => Interlocked.Increment(ref alsaMessages);
}
