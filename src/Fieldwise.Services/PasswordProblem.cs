using System.Globalization;
using System.Text;

namespace Fieldwise.Services;

/// <summary>Why a password cannot be set.</summary>
public enum PasswordProblem { None, Missing, TooShort, UnpairedSurrogate }
