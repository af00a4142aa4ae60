namespace Fieldwise.Server.Accounts;

public sealed class SmtpOptions
{
    /// <summary>The SMTP server; empty means mails go to the outbox folder.</summary>
    public string Host { get; set; } = "";
    public int Port { get; set; } = 587;
    /// <summary>None, Auto, StartTls, StartTlsWhenAvailable or SslOnConnect (MailKit's SecureSocketOptions).</summary>
    public string Security { get; set; } = "StartTls";
    public string User { get; set; } = "";
    public string Password { get; set; } = "";
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);
}
