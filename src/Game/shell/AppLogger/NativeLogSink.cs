using System.Runtime.InteropServices;
using System.Text;

namespace Ombrel;

/// <summary>
/// Forwards the facade's calls to the native reporting library "logger" where one is installed: each entry
/// "logger_" + method is looked up by name on its first call and kept. Strings go as NUL-terminated 8-bit text that
/// lives for the call, ints as 32-bit, the float as 32-bit, bools as 0 or 1. Without the library (the usual case
/// here) every call does nothing. Crash texts are never forwarded: they stay in the local reports.
/// </summary>
public sealed unsafe class NativeLogSink : IAppLoggerSink
{
    private readonly string libraryName;
    private nint library;
    private bool tried;
    private readonly Dictionary<string, nint> entries = new();

    public NativeLogSink(string libraryName = "logger") => this.libraryName = libraryName;

    /// <summary>True once the library has been found and loaded.</summary>
    public bool Loaded => library != 0;

    public void Send(string method, params object?[] args)
    {
        if (method == "onError") return;
        nint entry = Entry(method);
        if (entry == 0) return;
        var pinned = new List<GCHandle>();
        try
        {
            var words = new nint[args.Length];
            bool hasFloat = false;
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case string s:
                        var bytes = Encoding.UTF8.GetBytes(s + "\0");
                        var h = GCHandle.Alloc(bytes, GCHandleType.Pinned);
                        pinned.Add(h);
                        words[i] = h.AddrOfPinnedObject();
                        break;
                    case null:
                        words[i] = 0;
                        break;
                    case bool b:
                        words[i] = b ? 1 : 0;
                        break;
                    case float:
                        hasFloat = true;
                        break;
                    default:
                        words[i] = Convert.ToInt32(args[i], System.Globalization.CultureInfo.InvariantCulture);
                        break;
                }
            }
            if (hasFloat) CallWithFloat(entry, args, words);
            else Call(entry, words);
        }
        finally
        {
            foreach (var h in pinned) h.Free();
        }
    }

    private nint Entry(string method)
    {
        if (!tried)
        {
            tried = true;
            NativeLibrary.TryLoad(libraryName, typeof(NativeLogSink).Assembly, null, out library);
        }
        if (library == 0) return 0;
        if (!entries.TryGetValue(method, out var entry))
        {
            NativeLibrary.TryGetExport(library, "logger_" + method, out entry);
            entries[method] = entry;
        }
        return entry;
    }

    // Integer-class arguments (text pointers, ints, bools) travel in the same registers whatever their C type, so one
    // pointer-sized signature per count serves every entry.
    private static void Call(nint f, nint[] a)
    {
        switch (a.Length)
        {
            case 0: ((delegate* unmanaged[Cdecl]<void>)f)(); break;
            case 1: ((delegate* unmanaged[Cdecl]<nint, void>)f)(a[0]); break;
            case 2: ((delegate* unmanaged[Cdecl]<nint, nint, void>)f)(a[0], a[1]); break;
            case 3: ((delegate* unmanaged[Cdecl]<nint, nint, nint, void>)f)(a[0], a[1], a[2]); break;
            case 4: ((delegate* unmanaged[Cdecl]<nint, nint, nint, nint, void>)f)(a[0], a[1], a[2], a[3]); break;
            default: ((delegate* unmanaged[Cdecl]<nint, nint, nint, nint, nint, void>)f)(a[0], a[1], a[2], a[3], a[4]); break;
        }
    }

    // onBuy: service, item, count, value (float), stage.
    private static void CallWithFloat(nint f, object?[] args, nint[] a)
    {
        float value = args.OfType<float>().First();
        ((delegate* unmanaged[Cdecl]<nint, nint, int, float, nint, void>)f)(a[0], a[1], (int)a[2], value, a[4]);
    }
}
