using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>
/// Every key and mouse-button event of the window, in the order the system sent them, read from the window's own
/// event callbacks.
/// </summary>
/// <remarks>
/// Raylib keeps only each key's and button's level between two frames, so a press and a release that arrive
/// together (a quick click, or any click on a slow frame) leave no trace in its state. The window layer it is built
/// on reports each event through a callback; Raylib-cs does not expose that layer, but on Linux the native library
/// it ships carries its symbol table, so the callback setters are found there by name and our callbacks are put in
/// front of Raylib's own, which still get every event. Where that fails (another system, a stripped library) the
/// window reads input by polling, with the system's own count of presses where it has one (see RaylibInput).
/// </remarks>
internal sealed unsafe class WindowEvents : IDisposable
{
    /// <summary>Events kept between two frames; a burst beyond it is dropped.</summary>
    public const int Capacity = 256;

    private static WindowEvents? s_active;

    private readonly InputEvent[] _queue = new InputEvent[Capacity];
    private int _count;
    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setMouseButton;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setKey;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibMouseButton;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;

    private WindowEvents(nint window, nint setMouseButton, nint setKey)
    {
        _window = window;
        _setMouseButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setMouseButton;
        _setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setKey;
        s_active = this;
        _raylibMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_setMouseButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        _raylibKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)_setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
    }

    /// <summary>One press or release: a key (Raylib's key code) or a mouse button (0 left, 1 right, 2 middle).</summary>
    public readonly record struct InputEvent(bool IsMouse, int Code, bool Down);

    /// <summary>Keeps the pointer inside the window, when the window layer offers that.</summary>
    public PointerCapture? Pointer { get; private set; }

    /// <summary>Events dropped because more than <see cref="Capacity"/> arrived between two frames.</summary>
    public int Dropped { get; private set; }

    /// <summary>Hooks the open window's callbacks; null, with the reason, when that is not possible here.</summary>
    public static WindowEvents? TryInstall(out string reason)
    {
        if (s_active is not null)
        {
            reason = "the window's events are already read";
            return null;
        }
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            reason = "the window's event callbacks are reached only on 64-bit Linux";
            return null;
        }
        try
        {
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out nint library))
            {
                reason = "the graphics library could not be opened again";
                return null;
            }
            nint anchor = NativeLibrary.GetExport(library, nameof(Raylib.InitWindow));
            string? path = MappedFile(anchor);
            if (path is null)
            {
                reason = "the graphics library's file was not found";
                return null;
            }
            var symbols = ElfSymbols.Read(File.ReadAllBytes(path), [nameof(Raylib.InitWindow), nameof(Raylib.GetWindowHandle),
                "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetInputMode", "glfwCreateCursor", "glfwSetCursor", "glfwGetPlatform"]);
            string[] required = [nameof(Raylib.InitWindow), nameof(Raylib.GetWindowHandle), "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"];
            if (!Array.TrueForAll(required, symbols.ContainsKey))
            {
                reason = "the graphics library carries no window callbacks by name";
                return null;
            }
            nint baseAddress = anchor - (nint)symbols[nameof(Raylib.InitWindow)];
            // A second exported function must land where the table says, or the table is not this library's.
            if (baseAddress + (nint)symbols[nameof(Raylib.GetWindowHandle)] != NativeLibrary.GetExport(library, nameof(Raylib.GetWindowHandle)))
            {
                reason = "the graphics library's symbol table does not match the loaded library";
                return null;
            }
            var currentContext = (delegate* unmanaged[Cdecl]<nint>)(baseAddress + (nint)symbols["glfwGetCurrentContext"]);
            nint window = currentContext();
            if (window == 0)
            {
                reason = "no window is open";
                return null;
            }
            reason = "";
            var events = new WindowEvents(window, baseAddress + (nint)symbols["glfwSetMouseButtonCallback"], baseAddress + (nint)symbols["glfwSetKeyCallback"]);
            // Confining the pointer is the window layer's too. Its captured mode came in the release that added
            // glfwGetPlatform; an older layer would refuse the mode, so it leaves the pointer free.
            if (symbols.TryGetValue("glfwSetInputMode", out ulong setInputMode) && symbols.TryGetValue("glfwCreateCursor", out ulong createCursor)
                && symbols.TryGetValue("glfwSetCursor", out ulong setCursor) && symbols.ContainsKey("glfwGetPlatform"))
                events.Pointer = new PointerCapture(window, baseAddress + (nint)setInputMode, baseAddress + (nint)createCursor, baseAddress + (nint)setCursor);
            return events;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or EntryPointNotFoundException or DllNotFoundException)
        {
            reason = ex.Message;
            return null;
        }
    }

    /// <summary>The events that arrived since the last <see cref="Clear"/>, oldest first.</summary>
    public ReadOnlySpan<InputEvent> Pending => _queue.AsSpan(0, _count);

    public void Clear() => _count = 0;

    /// <summary>Gives Raylib back its own callbacks.</summary>
    public void Dispose()
    {
        if (s_active != this)
            return;
        _setMouseButton(_window, (nint)_raylibMouseButton);
        _setKey(_window, (nint)_raylibKey);
        s_active = null;
    }

    private void Add(InputEvent e)
    {
        if (_count < _queue.Length)
            _queue[_count++] = e;
        else
            Dropped++;
    }

    // Both run inside the window's event poll, on the thread that owns the window.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (s_active is not { } events)
            return;
        // Press is 1 and release 0; anything else is not a change of level.
        if (action is 0 or 1)
            events.Add(new InputEvent(true, button, action == 1));
        if (events._raylibMouseButton is not null)
            events._raylibMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (s_active is not { } events)
            return;
        // 2 is a held key's auto-repeat, which is not a new press.
        if (action is 0 or 1 && key >= 0)
            events.Add(new InputEvent(false, key, action == 1));
        if (events._raylibKey is not null)
            events._raylibKey(window, key, scancode, action, mods);
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash)
                continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong end))
                continue;
            if (a < start || a >= end)
                continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }
}

/// <summary>Reads function addresses by name from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The file-relative address of each of <paramref name="names"/> found as a defined function; missing names are left out.</summary>
    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        // "\x7fELF", 64-bit (class 2), little-endian (data 1).
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
            return found;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[40..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[58..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[60..]);
        if (sectionSize < 64 || sectionsAt > (ulong)file.Length || (ulong)(sectionSize * sectionCount) > (ulong)file.Length - sectionsAt)
            return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = file.Slice((int)sectionsAt + s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
                continue;
            var table = Section(file, header);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            ulong entrySize = BinaryPrimitives.ReadUInt64LittleEndian(header[56..]);
            if (link >= sectionCount || entrySize < 24 || entrySize > 1024)
                continue;
            var strings = Section(file, file.Slice((int)sectionsAt + link * sectionSize, 64));
            for (int at = 0; at + 24 <= table.Length; at += (int)entrySize)
            {
                var symbol = table.Slice(at, 24);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if ((symbol[4] & 0xf) != FunctionType || value == 0 || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0)
                    continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length)
                    continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name))
                    found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        return offset <= (ulong)file.Length && size <= (ulong)file.Length - offset ? file.Slice((int)offset, (int)size) : [];
    }
}
