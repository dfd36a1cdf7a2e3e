/*
 * Runs short scripts of joins, leaves and clears against two HeldPoses sets and compares what each
 * holds at the end. Holders are made once per name and shared by both sets, so a slot number left
 * over from one set can meet the other.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering.World;

/// <summary>
/// A world's holders keep their slot themselves: scripts of joining and leaving, and of a holder that left one
/// world (or saw it cleared) joining another, checked against who should be held, in the order they are written.
/// </summary>
public sealed class HeldPosesTests
{
    sealed class Holder(string name) : IHeldPose
    {
        public Vector3 heldPosition => Vector3.Zero;
        public float heldRadius => 0f;
        public void WritePose() { }
        /// <summary>
        /// A holder has this one slot number for whichever set it is in; -1 is the value before it
        /// has joined any.
        /// </summary>
        public int heldSlot { get; set; } = -1;
        public override string ToString() => name;
    }

    /// <summary>
    /// A new holder takes a freed slot, the last freed first. In "+a +b -a -b +c +a +b" slots 0 and
    /// 1 are freed, c takes 1, a takes 0 and b gets a new slot 2, so the order is a c b.
    /// </summary>
    [Theory]
    [InlineData("+a +b +c", "a b c", "")]
    [InlineData("+a +a +b", "a b", "")]
    [InlineData("+a +b -a -a", "b", "")]
    [InlineData("-a +b", "b", "")]
    [InlineData("+a +b +c -b +d", "a d c", "")]
    [InlineData("+a +b -a -b +c +a +b", "a c b", "")]
    [InlineData("+a +b clear +b +c", "b c", "")]
    [InlineData("+a +b -a other+a -a", "b", "a")]
    [InlineData("+a clear other+a -a", "", "a")]
    [InlineData("+a clear other+a -a other-a +a", "a", "")]
    public void HoldsEachJoinedHolderOnceUntilItLeaves(string script, string held, string heldByOther)
    {
        var set = new HeldPoses();
        var other = new HeldPoses();
        var holders = new Dictionary<string, Holder>();
        Holder H(string name) => holders.TryGetValue(name, out var h) ? h : holders[name] = new Holder(name);

        foreach (var step in script.Split(' '))
        {
            if (step == "clear") { set.Clear(); continue; }
            var target = step.StartsWith("other", StringComparison.Ordinal) ? other : set;
            // Cuts off the five letters of "other", so "other+a" becomes "+a".
            var op = step.StartsWith("other", StringComparison.Ordinal) ? step[5..] : step;
            if (op[0] == '+') target.Add(H(op[1..]));
            else target.Remove(H(op[1..]));
        }

        Assert.Equal(held, Held(set));
        Assert.Equal(heldByOther, Held(other));
    }

    static string Held(HeldPoses set)
    {
        // The buffer starts empty and CopyTo replaces it through the ref; only its first count
        // entries are read.
        var buffer = Array.Empty<IHeldPose>();
        int count = set.CopyTo(ref buffer);
        Assert.Equal(set.count, count);
        return string.Join(" ", buffer.Take(count).Select(h => h.ToString()));
    }
}
