using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// The sound device through raylib: one stereo 32-bit float stream that the engine's mix is written to at the end of
/// each frame, whenever raylib has played a buffer. A machine without a device leaves <see cref="Open"/> false.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private const int BufferFrames = 2048;
    private AudioStream stream;
    private bool open;
    private bool ownsDevice;

    public int SampleRate => 44100;

    public bool Open()
    {
        if (open) return true;
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            // Without a sound card the sound library and the system's audio library each print their own complaints;
            // the engine says it once (a warning) instead.
            QuietSystemAudioLibrary();
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib_cs.Raylib.InitAudioDevice(); }
            finally { Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            ownsDevice = true;
        }
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            ownsDevice = false;
            return false;
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib_cs.Raylib.LoadAudioStream((uint)SampleRate, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Close();
            return false;
        }
        Raylib_cs.Raylib.PlayAudioStream(stream);
        open = true;
        return true;
    }

    private static bool quieted;

    /// <summary>Gives ALSA's error printer a handler that drops its messages (Linux; nothing elsewhere or without ALSA).</summary>
    private static unsafe void QuietSystemAudioLibrary()
    {
        if (quieted || !OperatingSystem.IsLinux()) return;
        quieted = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&DropAlsaMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropAlsaMessage(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    /// <summary>A whole buffer whenever raylib has played one of its two, else nothing.</summary>
    public int FramesWanted() => open && Raylib_cs.Raylib.IsAudioStreamProcessed(stream) ? BufferFrames : 0;

    public unsafe void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (!open) return;
        fixed (float* data = interleavedStereo)
            Raylib_cs.Raylib.UpdateAudioStream(stream, data, interleavedStereo.Length / 2);
    }

    public void Close()
    {
        if (open)
        {
            Raylib_cs.Raylib.StopAudioStream(stream);
            Raylib_cs.Raylib.UnloadAudioStream(stream);
            open = false;
        }
        if (ownsDevice && Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
        ownsDevice = false;
    }
}
