namespace Fieldwise.Engine;

public interface IUrlOpener
{
    /// <summary>Opens the address when its scheme is allowed; false when refused or it could not be opened.</summary>
    bool Open(string url);

    /// <summary>
    /// Opens the address and tells afterwards whether the desktop took it: an opener that has to
    /// wait for its verdict calls <paramref name="opened"/> from another thread.
    /// </summary>
    void Open(string url, Action<bool> opened) => opened?.Invoke(Open(url));
}
