'use strict';
// What the server must never write or show: passwords, their digests, device ids and recovery
// tokens. Device ids leave the server only as a keyed hash whose key is drawn at each start and
// never stored, so the hash names a device within one run and nothing after it.

const crypto = require('crypto');

const KEY = crypto.randomBytes(32);
const HIDDEN = '…';

/** The keyed hash a device id (or any text) is shown as. */
function keyedHash(text) {
  return crypto.createHmac('sha256', KEY).update(String(text), 'utf8').digest('base64url').slice(0, 24);
}

// Paths whose segments after the prefix carry an e-mail address, a digest or a token.
const SECRET_PATHS = ['users/UserRegisterFromEmail/', 'users/updateUser/', 'recover/'];

/** The path (or URL) with every segment after a secret-bearing prefix shown as "…". */
function redactPath(path) {
  if (typeof path !== 'string') return path;
  for (const prefix of SECRET_PATHS) {
    const at = path.indexOf(prefix);
    if (at >= 0 && (at === 0 || path[at - 1] === '/')) return path.slice(0, at + prefix.length) + HIDDEN;
  }
  return path;
}

const HIDDEN_KEYS = new Set(['password', 'password2', 'token']);
const HASHED_KEYS = new Set(['deviceId']);
const PATH_KEYS = new Set(['url', 'APIurl', 'path']);
const MAX_DEPTH = 8;

/** A copy of a payload fit for the log: secrets hidden, device ids hashed, secret paths cut. */
function redact(value, depth = 0) {
  if (value === null || typeof value !== 'object') return value;
  if (depth >= MAX_DEPTH) return HIDDEN;
  if (Array.isArray(value)) return value.map((v) => redact(v, depth + 1));
  const out = {};
  for (const [k, v] of Object.entries(value)) {
    if (HIDDEN_KEYS.has(k)) out[k] = HIDDEN;
    else if (HASHED_KEYS.has(k) && typeof v === 'string') out[k] = keyedHash(v);
    else if (PATH_KEYS.has(k) && typeof v === 'string') out[k] = redactPath(v);
    else out[k] = redact(v, depth + 1);
  }
  return out;
}

module.exports = { keyedHash, redactPath, redact, HIDDEN };
