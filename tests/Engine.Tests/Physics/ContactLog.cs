using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Physics;

namespace Huntlands.Engine.Tests.Physics;

/// <summary>Records every contact its object hears of.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Contact> Contacts = [];

    protected internal override void OnContactStay(Contact contact) => Contacts.Add(contact);
}

/// <summary>Checks that a body dropped on the ground has come to rest.</summary>
internal static class Settling
{
    /// <summary>
    /// Runs <paramref name="seconds"/> to let the body land, clears the log, then watches 50 more frames and fails
    /// when the body still bobs or creeps.
    /// </summary>
    public static void AssertComesToRest(HeadlessRunner runner, Rigidbody body, ContactLog log, double seconds)
    {
        runner.RunSeconds(seconds);
        var settled = body.Transform.Position;
        log.Contacts.Clear();
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 50; i++)
        {
            runner.RunFrame();
            low = MathF.Min(low, body.Transform.Position.Y);
            high = MathF.Max(high, body.Transform.Position.Y);
        }
        Assert.True(high - low < 1e-3f, $"bobbing by {high - low}");
        Assert.True(Vector3.Distance(settled, body.Transform.Position) < 0.005f, $"still creeping: {settled} to {body.Transform.Position}");
    }
}
