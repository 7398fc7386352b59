/*
 * Reports a bindings file that cannot be read or parsed, with the path and cause held only in the
 * message text.
 */
namespace Vexo.Engine.Input;

public sealed class InputBindingsException(string message) : Exception(message);
