'use strict';
// The values every module reads and writes the same way: a received value as a text, a table's
// chairs, and the REST error body.

const { redactPath } = require('./redact');

/** A received scalar as the text it stands for; nothing (undefined, null) is the empty text. */
function text(v) {
  if (v === undefined || v === null) return '';
  return typeof v === 'string' ? v : String(v);
}

/** A text only when it is one: a number or an object where a text belongs reads as empty. */
function textOnly(v) {
  return typeof v === 'string' ? v : '';
}

/** A tunnel's form field as the text a form would carry: an object as its JSON text. */
function fieldText(v) {
  if (v !== null && typeof v === 'object') return JSON.stringify(v);
  return text(v);
}

/** The chairs of a table of that many seats: two players face each other on chairs 1 and 3. */
function chairsOf(numberOfPlayers) {
  return Number(numberOfPlayers) === 2 ? [1, 3] : [0, 1, 2, 3];
}

/**
 * The error body every refusal and failing route answers with. The path is always redacted, so
 * no digest or token in a path reaches an answer or a log line.
 */
function apiError(path, code, key, source) {
  const word = code === 403 ? 'Forbidden' : 'Error';
  return { APIurl: redactPath(path), error: { code, message: `${word}: ${key}` }, debug: { source } };
}

/** A refused REST call: its status and the error body. */
function refusal(path, code, key, source) {
  return { status: code, body: apiError(path, code, key, source) };
}

module.exports = { text, textOnly, fieldText, chairsOf, apiError, refusal };
