/*
 * Checks how a CharacterAppearance dresses its renderer when the shared choice changes or
 * SetAppearance is called. CharacterWorld supplies the choice, the three skins and a character
 * whose slots all start with the base material. A test sets the choice, then reads the renderer's
 * shared materials and the collected warnings.
 */
using Platform.Rendering;

namespace Velmora.Game.Tests.Characters;

/// <summary>A character model wearing the shared ethnicity choice.</summary>
public sealed class CharacterAppearanceTests : IDisposable
{
    readonly CharacterWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void OnlyTheListedSlotOfTheRendererIsReplaced()
    {
        // The skin goes into the middle of three slots, so a write to either neighbour would show.
        var character = _world.Character(slots: 3, skinSlot: 1);
        var renderer = character.GetComponent<MeshRenderer>()!;

        _world.choice.value = 2;

        Assert.Equal([_world.baseMaterial, _world.Skin(2), _world.baseMaterial], renderer.sharedMaterials);
    }

    [Fact]
    public void ACharacterEnabledAfterAChoiceWearsItAtOnceAndADisabledOneStopsFollowing()
    {
        _world.choice.value = 1;
        var late = _world.Character();
        Assert.Equal(_world.Skin(1), late.GetComponent<MeshRenderer>()!.GetSharedMaterial(1));

        // Disabling keeps the skin already worn; the character only stops hearing the choice, and
        // reads it again when enabled.
        late.enabled = false;
        _world.choice.value = 2;
        Assert.Equal(_world.Skin(1), late.GetComponent<MeshRenderer>()!.GetSharedMaterial(1));

        late.enabled = true;
        Assert.Equal(_world.Skin(2), late.GetComponent<MeshRenderer>()!.GetSharedMaterial(1));
    }

    /// <summary>
    /// With three entries the valid indices are 0 to 2: -1 and 3 are the nearest misses on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(7)]
    public void AnIndexOutsideTheTableIsIgnoredWithAWarning(int index)
    {
        var character = _world.Character();
        var before = character.GetComponent<MeshRenderer>()!.sharedMaterials;

        character.SetAppearance(index);

        Assert.Equal(before, character.GetComponent<MeshRenderer>()!.sharedMaterials);
        Assert.Contains(_world.warnings, w => w.Contains($"appearance {index} is outside 0 to 2", StringComparison.Ordinal));
    }

    [Fact]
    public void ASlotTheRendererLacksIsSkippedWithAWarning()
    {
        // The table asks for slot 1 while the renderer only has slot 0.
        var character = _world.Character(slots: 1, skinSlot: 1);

        _world.choice.value = 1;

        Assert.Equal([_world.baseMaterial], character.GetComponent<MeshRenderer>()!.sharedMaterials);
        Assert.Contains(_world.warnings, w => w.Contains("slot 1 of appearance 1 is skipped", StringComparison.Ordinal));
    }
}
