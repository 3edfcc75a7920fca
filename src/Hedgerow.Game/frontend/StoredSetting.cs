using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// A player's setting kept in an application's services: made and read from the store the first time it is asked
/// for, and read again when a scene starts (the store may have been cleared or changed since).
/// </summary>
internal static class StoredSetting
{
    public static T Of<T>(Application app, Func<T> create, Action<T> read) where T : class
    {
        if (app.Services.Get<T>() is { } existing) return existing;
        var made = create();
        app.Services.Set(made);
        read(made);
        return made;
    }

    public static T Load<T>(Application app, Func<T> create, Action<T> read) where T : class
    {
        bool fresh = app.Services.Get<T>() == null;
        var setting = Of(app, create, read);
        if (!fresh) read(setting);
        return setting;
    }
}
