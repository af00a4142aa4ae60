using System.Globalization;
using System.Text;

namespace Fieldwise.Services;

/// <summary>Why an e-mail address cannot key an account.</summary>
public enum EmailProblem { None, Missing, Malformed, InvisibleCharacter }
