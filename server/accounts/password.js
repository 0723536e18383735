'use strict';
// Passwords are kept only as a salted scrypt hash of the digest the client sends, so a copy of
// the store gives neither the password nor the digest that logs in. The parameters travel with
// each hash, so they can be raised later without locking anyone out.

const crypto = require('crypto');

// scrypt at N = 2^14, r = 8, p = 5: 16 MiB and a few hundred milliseconds of one thread per hash.
const COST = { N: 16384, r: 8, p: 5 };
const KEY_LENGTH = 32;
const SALT_LENGTH = 16;

function scrypt(secret, salt, params) {
  const maxmem = 256 * params.N * params.r + 1024 * 1024;
  return new Promise((resolve, reject) => {
    crypto.scrypt(secret, salt, KEY_LENGTH, { N: params.N, r: params.r, p: params.p, maxmem }, (err, key) => (err ? reject(err) : resolve(key)));
  });
}

/** "scrypt$N$r$p$salt$hash" (Base64) for the digest; a new random salt each time. */
async function hashDigest(digest) {
  const salt = crypto.randomBytes(SALT_LENGTH);
  const key = await scrypt(Buffer.from(digest, 'utf8'), salt, COST);
  return ['scrypt', COST.N, COST.r, COST.p, salt.toString('base64'), key.toString('base64')].join('$');
}

function parse(stored) {
  if (typeof stored !== 'string') return null;
  const parts = stored.split('$');
  if (parts.length !== 6 || parts[0] !== 'scrypt') return null;
  const [N, r, p] = parts.slice(1, 4).map(Number);
  if (![N, r, p].every(Number.isInteger) || N < 2 || r < 1 || p < 1 || N > 1 << 20 || r > 32 || p > 64) return null;
  return { params: { N, r, p }, salt: Buffer.from(parts[4], 'base64'), key: Buffer.from(parts[5], 'base64') };
}

// A hash no digest matches, checked when there is no account, so a wrong name costs the same time.
let decoy = null;

/** Whether the digest matches the stored hash; compared in constant time. */
async function verifyDigest(digest, stored) {
  let target = parse(stored);
  const known = target !== null;
  if (!known) {
    if (!decoy) decoy = parse(await hashDigest(crypto.randomBytes(16).toString('hex')));
    target = decoy;
  }
  const key = await scrypt(Buffer.from(String(digest), 'utf8'), target.salt, target.params);
  return known && key.length === target.key.length && crypto.timingSafeEqual(key, target.key);
}

/** The digest the game sends for a typed password: MD5 of its UTF-8 bytes in lower-case hex. */
function digestOf(password) {
  return crypto.createHash('md5').update(String(password), 'utf8').digest('hex');
}

module.exports = { hashDigest, verifyDigest, digestOf, COST };
