using Huntlands.Engine.Core;
using Huntlands.Engine.Scenes;
using Huntlands.TestSupport;

namespace Huntlands.Engine.Tests;

/// <summary>A fresh host with one scene loaded (empty unless <c>build</c> fills it), a capturing log and a fixed 60 Hz clock.</summary>
internal sealed class TestHost(int seed = 1, bool rethrow = true, Action<GameHost, Scene>? build = null)
    : HostFixture(seed, rethrow, build);
