using System.Runtime.InteropServices;

namespace Cratewise.Engine.MonoGame.Native;

/// <summary>
/// The few OpenGL calls the framework does not expose, looked up through SDL in the current context: enough
/// to copy one framebuffer into another without drawing. Declared here rather than taken from a typed binding,
/// whose first use loads three more assemblies and compiles more methods, for more start-up time and resident
/// memory (bench/Cratewise.NativeBench).
/// </summary>
internal sealed class Gl
{
    private const int DrawFramebufferBinding = 0x8CA6;
    private const int ReadFramebuffer = 0x8CA8;
    private const int ReadFramebufferBinding = 0x8CAA;
    private const int ScissorTest = 0x0C11;
    private const int ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;
    private readonly GetIntegervFunction getIntegerv;
    private readonly BindFramebufferFunction bindFramebuffer;
    private readonly BlitFramebufferFunction blitFramebuffer;
    private readonly CapabilityFunction enable;
    private readonly CapabilityFunction disable;
    private readonly IsEnabledFunction isEnabled;
    private readonly GetErrorFunction getError;

    private Gl(GetIntegervFunction getIntegerv, BindFramebufferFunction bindFramebuffer, BlitFramebufferFunction blitFramebuffer, CapabilityFunction enable, CapabilityFunction disable, IsEnabledFunction isEnabled, GetErrorFunction getError)
    {
        this.getIntegerv = getIntegerv;
        this.bindFramebuffer = bindFramebuffer;
        this.blitFramebuffer = blitFramebuffer;
        this.enable = enable;
        this.disable = disable;
        this.isEnabled = isEnabled;
        this.getError = getError;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFunction([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void GetIntegervFunction(int name, out int value);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void BindFramebufferFunction(int target, int framebuffer);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void BlitFramebufferFunction(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void CapabilityFunction(int capability);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate byte IsEnabledFunction(int capability);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate int GetErrorFunction();

    /// <summary>The calls of the current context, or null where one of them is missing (before GL 3.0 without the framebuffer extensions).</summary>
    public static Gl? Load()
    {
        if (Sdl.Export<GetProcAddressFunction>("SDL_GL_GetProcAddress") is not { } lookup)
        {
            return null;
        }

        T? Find<T>(params string[] names)
            where T : Delegate
        {
            foreach (var name in names)
            {
                var address = lookup(name);
                if (address != IntPtr.Zero)
                {
                    return Marshal.GetDelegateForFunctionPointer<T>(address);
                }
            }

            return null;
        }

        var getIntegerv = Find<GetIntegervFunction>("glGetIntegerv");
        var bind = Find<BindFramebufferFunction>("glBindFramebuffer", "glBindFramebufferEXT");
        var blit = Find<BlitFramebufferFunction>("glBlitFramebuffer", "glBlitFramebufferEXT");
        var enable = Find<CapabilityFunction>("glEnable");
        var disable = Find<CapabilityFunction>("glDisable");
        var isEnabled = Find<IsEnabledFunction>("glIsEnabled");
        var getError = Find<GetErrorFunction>("glGetError");
        return getIntegerv is null || bind is null || blit is null || enable is null || disable is null || isEnabled is null || getError is null
            ? null
            : new Gl(getIntegerv, bind, blit, enable, disable, isEnabled, getError);
    }

    /// <summary>The framebuffer drawn into now.</summary>
    public int DrawFramebuffer()
    {
        getIntegerv(DrawFramebufferBinding, out var framebuffer);
        return framebuffer;
    }

    /// <summary>
    /// Copies the colour of <paramref name="source"/> (<paramref name="width"/> by <paramref name="height"/>,
    /// stored upside down as render targets are) into the framebuffer drawn into now, the right way up.
    /// Leaves the read binding and the scissor test as it found them.
    /// </summary>
    /// <returns>False when the driver refused the copy.</returns>
    public bool CopyFlipped(int source, int width, int height)
    {
        // Errors of earlier calls are not this copy's (the queue holds one flag per kind of error).
        for (var i = 0; i < 8 && getError() != 0; i++)
        {
        }

        getIntegerv(ReadFramebufferBinding, out var reading);
        var scissored = isEnabled(ScissorTest) != 0;
        if (scissored)
        {
            disable(ScissorTest);
        }

        bindFramebuffer(ReadFramebuffer, source);
        blitFramebuffer(0, 0, width, height, 0, height, width, 0, ColorBufferBit, Nearest);
        var failed = getError() != 0;
        bindFramebuffer(ReadFramebuffer, reading);
        if (scissored)
        {
            enable(ScissorTest);
        }

        return !failed;
    }
}
