namespace Kestrune.Common.Persistence;

/// <summary>Called for every object a save-file write or read passes through.</summary>
public interface ISaveJsonHooks
{
    void BeforeWrite(object obj);

    void AfterWrite(object obj);

    void BeforeRead(object obj);

    void AfterRead(object obj);
}
