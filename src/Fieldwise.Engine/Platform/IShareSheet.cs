/*
 * Reports a share's outcome through done, since Share itself returns nothing.
 */
namespace Fieldwise.Engine;

public interface IShareSheet
{
    void Share(string subject, string text, string filePath, Action<ShareResult> done);
}
