using Kestrune.Common.Persistence;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

/// <summary>The save file's JSON form: the framework's save rules, pretty or compact.</summary>
public partial class JsonAdapter : Component, ObjectSerializer.Adapter
{
    // Produces formatted JSON output.
    [Serialized] bool _pretty;

    public bool pretty
    {
        get => _pretty;
        set => _pretty = value;
    }

    public ObjectSerializer.Args OnPrepare() => new(new Processor());

    public byte[] Serialize(object obj, ObjectSerializer.Args args)
    {
        var processor = args.As<Processor>();
        var bytes = SaveJson.Serialize(obj, new SaveJsonSettings { pretty = _pretty, hooks = processor });
        processor.Finish();
        return bytes;
    }

    // Encoded in the writer's buffer: the stored copy is the only one a save makes.
    public byte[] Serialize(object obj, ObjectSerializer.Args args, ISaveJsonEncoding encoding)
    {
        var processor = args.As<Processor>();
        var bytes = SaveJson.Serialize(obj, new SaveJsonSettings { pretty = _pretty, hooks = processor }, encoding);
        processor.Finish();
        return bytes;
    }

    public void Deserialize(object obj, byte[] data, int index, int length, ObjectSerializer.Args args)
    {
        var processor = args.As<Processor>();
        try
        {
            // A text with none of the root's members (say "{}") reads cleanly, but it holds no game at all.
            if (SaveJson.Populate(obj, data.AsSpan(index, length), new SaveJsonSettings { hooks = processor }) == 0)
                throw new SaveJsonException($"it holds none of the saved members of {obj.GetType().Name}");
        }
        finally
        {
            // Off the main thread the load ends only once its after-read hooks have run there.
            processor.Finish();
        }
    }
}
