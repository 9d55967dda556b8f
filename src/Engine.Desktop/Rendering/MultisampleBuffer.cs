/*
 * Owns one OpenGL framebuffer with a colour and a depth renderbuffer that hold several samples per
 * pixel. Ensure makes, replaces or drops it for a wanted size and sample count. When IsReady is
 * true afterwards, Bind directs drawing into it and ResolveInto turns the samples into an ordinary
 * picture. The OpenGL entry points are looked up once by the nested GlFunctions and shared by
 * every instance. When that lookup fails, Ensure creates nothing and IsReady stays false.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// A multisampled colour and depth framebuffer for anti-aliasing the 3D pass. raylib makes only single-sampled
/// render textures, so this one is made with the OpenGL calls themselves (looked up through GLX). Where they are
/// missing or the GPU refuses the sample count, anti-aliasing stays off.
/// </summary>
internal sealed unsafe class MultisampleBuffer : IDisposable
{
    /// <summary>
    /// Binding GL_FRAMEBUFFER sets the read and the draw target together; the READ and DRAW
    /// variants set them apart, which ResolveInto needs to copy from one framebuffer to another.
    /// </summary>
    const int GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9;
    const int GL_RENDERBUFFER = 0x8D41, GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_ATTACHMENT = 0x8D00;
    const int GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6, GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    const int GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600, GL_MAX_SAMPLES = 0x8D57;

    /// <summary>
    /// Null either before the first lookup or after a failed one; lookedUp tells the two apart.
    /// </summary>
    static GlFunctions? gl;
    static bool lookedUp;

    /// <summary>
    /// OpenGL object names, where 0 means none. The three are set together in Ensure and zeroed
    /// together in Dispose, so testing the framebuffer alone is enough for IsReady.
    /// </summary>
    uint framebuffer, colorBuffer, depthBuffer;
    /// <summary>
    /// Dispose leaves these as they are, so they mean something only while IsReady is true.
    /// </summary>
    int width, height;

    /// <summary>
    /// The count after limiting to what the GPU offers, or 0 while there is no buffer.
    /// </summary>
    public int Samples { get; private set; }
    public bool IsReady => framebuffer != 0;

    /// <summary>
    /// Leaves the default framebuffer bound after building, so a caller has to bind its own target
    /// afterwards. Failure is reported through IsReady, not by an exception.
    /// </summary>
    public void Ensure(int w, int h, int samples)
    {
        if (samples <= 1)
        {
            Dispose();
            return;
        }
        if (IsReady && w == width && h == height && samples == Samples) return;
        Dispose();
        var f = Functions();
        if (f is null) return;
        // Starting from 0 means a query that writes nothing ends as a limit of 1, and so as no
        // buffer. With 8 samples asked for and a limit of 4, the buffer gets 4.
        int max = 0;
        f.GetIntegerv(GL_MAX_SAMPLES, &max);
        samples = Math.Min(samples, Math.Max(1, max));
        if (samples <= 1) return;

        uint fb, color, depth;
        f.GenFramebuffers(1, &fb);
        f.GenRenderbuffers(1, &color);
        f.GenRenderbuffers(1, &depth);
        f.BindRenderbuffer(GL_RENDERBUFFER, color);
        // Both renderbuffers take the same sample count; a framebuffer whose attachments differ in
        // it is incomplete.
        f.RenderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_RGBA8, w, h);
        f.BindRenderbuffer(GL_RENDERBUFFER, depth);
        f.RenderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_DEPTH_COMPONENT24, w, h);
        f.BindRenderbuffer(GL_RENDERBUFFER, 0);
        f.BindFramebuffer(GL_FRAMEBUFFER, fb);
        f.FramebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, color);
        f.FramebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_ATTACHMENT, GL_RENDERBUFFER, depth);
        bool complete = f.CheckFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        f.BindFramebuffer(GL_FRAMEBUFFER, 0);
        // The names are stored before completeness is acted on, because Dispose frees only what
        // the fields hold; an incomplete framebuffer is then released like any other.
        framebuffer = fb;
        colorBuffer = color;
        depthBuffer = depth;
        width = w;
        height = h;
        Samples = samples;
        if (!complete) Dispose();
    }

    /// <summary>Makes this the target of the draws that follow (raylib's viewport stays as it set it).</summary>
    public void Bind()
    {
        // raylib queues draws; those queued earlier belong to the previous target and must be
        // issued before the switch.
        Rlgl.DrawRenderBatchActive();
        // Call only while IsReady: name 0 would select the window's own framebuffer.
        Functions()!.BindFramebuffer(GL_FRAMEBUFFER, framebuffer);
    }

    /// <summary>Resolves the samples into the colour of the given single-sampled framebuffer and leaves that one bound.</summary>
    public void ResolveInto(uint targetFramebuffer)
    {
        var f = Functions()!;
        f.BindFramebuffer(GL_READ_FRAMEBUFFER, framebuffer);
        f.BindFramebuffer(GL_DRAW_FRAMEBUFFER, targetFramebuffer);
        // Source and destination rectangles are equal, as OpenGL requires when resolving samples,
        // so the target should have this buffer's size. Only colour is copied; depth stays behind.
        f.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        f.BindFramebuffer(GL_FRAMEBUFFER, targetFramebuffer);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        var f = Functions()!;
        // The delete calls take pointers, and locals can be addressed without pinning this object.
        uint fb = framebuffer, color = colorBuffer, depth = depthBuffer;
        f.DeleteFramebuffers(1, &fb);
        f.DeleteRenderbuffers(1, &color);
        f.DeleteRenderbuffers(1, &depth);
        framebuffer = colorBuffer = depthBuffer = 0;
        Samples = 0;
    }

    /// <summary>
    /// Remembers failure as well as success: after one failed Load, later calls return null without
    /// trying again.
    /// </summary>
    static GlFunctions? Functions()
    {
        if (lookedUp) return gl;
        lookedUp = true;
        gl = GlFunctions.Load();
        return gl;
    }

    sealed class GlFunctions
    {
        /// <summary>
        /// Each signature has to match the C prototype in order and width of arguments, as nothing
        /// checks it at the call. OpenGL enums are passed as int, which has the same 32 bits.
        /// </summary>
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<int, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<int, uint, void> BindRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<int, int> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
        public delegate* unmanaged<int, int*, void> GetIntegerv;

        /// <summary>
        /// Returns a table with all entries present or null, so callers test only the table and
        /// never a single function.
        /// </summary>
        public static GlFunctions? Load()
        {
            if (!OperatingSystem.IsLinux()) return null;
            if (!NativeLibrary.TryLoad("libGL.so.1", out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var getProc)) return null;
            var lookup = (delegate* unmanaged<byte*, nint>)getProc;
            nint Find(string name)
            {
                // The native lookup expects a C string, hence the added zero byte; the array is
                // pinned for the duration of the call.
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes) return lookup(p);
            }
            var f = new GlFunctions
            {
                GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers"),
                DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers"),
                BindFramebuffer = (delegate* unmanaged<int, uint, void>)Find("glBindFramebuffer"),
                GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers"),
                DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers"),
                BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer"),
                RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample"),
                FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Find("glFramebufferRenderbuffer"),
                CheckFramebufferStatus = (delegate* unmanaged<int, int>)Find("glCheckFramebufferStatus"),
                BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find("glBlitFramebuffer"),
                GetIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv"),
            };
            // A single missing entry rejects the whole table, since calling a null function
            // pointer would crash the process.
            bool complete = f.GenFramebuffers != null && f.DeleteFramebuffers != null && f.BindFramebuffer != null
                && f.GenRenderbuffers != null && f.DeleteRenderbuffers != null && f.BindRenderbuffer != null
                && f.RenderbufferStorageMultisample != null && f.FramebufferRenderbuffer != null
                && f.CheckFramebufferStatus != null && f.BlitFramebuffer != null && f.GetIntegerv != null;
            return complete ? f : null;
        }
    }
}
